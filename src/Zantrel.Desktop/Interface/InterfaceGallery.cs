/*
 * Builds sample interface trees in a runtime of their own and turns each into an image or a PNG
 * file. Render goes through the names in Screens and saves what RenderScreen returns for each.
 * RenderScreen registers the level pictures, lets one of the Build methods fill a canvas, runs the
 * interface with the mouse resting on one element, then lays the painted result over the backdrop.
 * Each Build method makes its elements through the small helpers (E, Size, Words and those for
 * settings rows) and returns the point to hover, which it gets from Deferred. The Levels table
 * feeds both the registered pictures and the menu's cards, joined by the key that Picture makes.
 */
using System.Numerics;
using SkiaSharp;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Desktop.Interface;

/// <summary>
/// Sample screens built from the toolkit (a level menu, a settings panel, a level's heads-up
/// display) painted over a studio backdrop: for looking at the theme and widgets at any screen
/// size without starting the game.
/// </summary>
public static class InterfaceGallery
{
    /// <summary>
    /// Each name is both the start of a file name and a case in RenderScreen's switch. A name added
    /// here also needs a case there, or it is drawn as the heads-up display.
    /// </summary>
    public static readonly string[] Screens = ["menu", "settings", "hud"];

    /// <summary>Writes each sample screen as "name-WxH.png" into a folder; returns the files written.</summary>
    public static List<string> Render(string folder, int width, int height, float density = 1f)
    {
        // Makes missing parent folders too, and does nothing when the folder already exists.
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var screen in Screens)
        {
            using var picture = RenderScreen(screen, width, height, density);
            // The name holds the pixel size but not the density, so "menu-1280x720.png" is
            // overwritten when the same size is rendered at another density into the same folder.
            string path = Path.Combine(folder, $"{screen}-{width}x{height}.png");
            using var data = picture.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(path, data.ToArray());
            written.Add(path);
        }
        return written;
    }

    /// <summary>
    /// Width and height are in pixels. An unknown screen name is not an error: it gives the
    /// heads-up display. The caller owns the returned image and must dispose of it, as Render does.
    /// </summary>
    public static SKImage RenderScreen(string screen, int width, int height, float density = 1f)
    {
        // Declared before the runtime so that it is disposed of after it: the runtime's text
        // measure is this painter's fonts.
        using var painter = new InterfacePainter();
        // Pictures are registered under their keys before anything is painted, whichever screen is
        // asked for; only the menu's cards refer to them.
        foreach (var (name, hue) in Levels) painter.SetPicture(Picture(name), LevelPicture(hue));
        using var runtime = new Runtime();
        using (runtime.Enter())
        {
            // Layout measures with the same fonts that the painter draws with, so text fits the
            // boxes worked out for it. This and the screen size are set before building, because
            // the Build methods already run a layout to find their hover point.
            runtime.Ui.TextMeasure = painter.Fonts;
            runtime.Ui.SetScreen(width, height, density);
            var canvas = new SceneObject("Canvas").Add<Canvas>();
            Vector2 hover = screen switch
            {
                "menu" => BuildMenu(canvas),
                "settings" => BuildSettings(canvas),
                _ => BuildHud(canvas),
            };
            // The interface runs once before the pointer arrives, then for longer with the pointer
            // in place, so that the picture shows the element's hovered look and not the start of
            // it.
            runtime.Run(1);
            runtime.Ui.PointerMove(PointerId.Mouse, hover);
            runtime.Run(30);
        }
        // Four bytes a pixel, in the order red, green, blue, alpha; the image made from this
        // buffer below must be described with the same size and layout.
        var pixels = new byte[width * height * 4];
        painter.Paint(runtime.Ui.DrawList, width, height, pixels);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The backdrop goes down first, since the interface is drawn over it and see-through parts
        // such as the menu's veil let it show.
        Backdrop(surface.Canvas, width, height);
        using (var overlay = SKImage.FromPixelCopy(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), pixels))
            surface.Canvas.DrawImage(overlay, 0, 0, SKSamplingOptions.Default);
        return surface.Snapshot();
    }

    // ---- Building -------------------------------------------------------------------------------

    private static RectTransform E(Component parent, string name)
    {
        // The parent may be any component; the new object hangs under that component's transform.
        // It gets its RectTransform here, before the generic overload adds a widget to it.
        var o = SceneObject.Create(name, parent.Transform);
        return o.Add<RectTransform>();
    }

    private static T E<T>(Component parent, string name) where T : Component, new() => E(parent, name).Object.Add<T>();

    /// <summary>
    /// Writes all three values on each call, reusing the element's LayoutElement if it has one. An
    /// argument left out is stored as -1, so set everything in one call: Size(b, w: 66) followed by
    /// Size(b, h: 60) would put the width back to -1.
    /// </summary>
    private static LayoutElement Size(Component c, float w = -1, float h = -1, float flex = -1)
    {
        var e = c.Object.GetOrAdd<LayoutElement>();
        e.preferredWidth = w;
        e.preferredHeight = h;
        e.flexibleWidth = flex;
        return e;
    }

    /// <summary>
    /// The text also serves as the object's name in the tree.
    /// </summary>
    private static Text Words(Component parent, string text, TextStyle style = TextStyle.Body, UiAlign align = UiAlign.MiddleLeft)
    {
        var t = E<Text>(parent, text);
        t.text = text;
        t.style = style;
        t.alignment = align;
        return t;
    }

    /// <summary>
    /// Hues are in degrees on the colour wheel. The order matters: BuildMenu picks the hovered,
    /// finished and locked cards by index, and needs at least two entries to have a card to hover.
    /// </summary>
    private static readonly (string Name, float Hue)[] Levels =
    [
        ("Chair", 30), ("Toaster", 8), ("Desk lamp", 200), ("Alarm clock", 340), ("Bicycle", 150), ("Radio", 45),
        ("Kettle", 190), ("Typewriter", 260),
    ];

    /// <summary>
    /// Turns "Desk lamp" into "level-desk-lamp". Registration and the cards both call this, so the
    /// keys agree.
    /// </summary>
    private static string Picture(string level) => "level-" + level.ToLowerInvariant().Replace(' ', '-');

    private static Vector2 BuildMenu(Canvas canvas)
    {
        // A veil over the 3D view keeps the menu legible on a light backdrop.
        var veil = E<Panel>(canvas, "Veil");
        veil.RectTransform.Stretch();
        veil.radius = 0;
        veil.edge = veil.shadow = false;
        // Keeps the theme's panel colour and changes only its alpha, to 45 %.
        veil.color = Theme.Default.Panel with { W = 0.45f };
        var header = E(canvas, "Header");
        // Both anchors lie on the top edge and the pivot is at the top, so the header spans the
        // canvas's width and hangs 84 down from it. The list below is inset by the same 84; change
        // the two together.
        header.anchorMin = new Vector2(0, 1);
        header.anchorMax = Vector2.One;
        header.pivot = new Vector2(0.5f, 1);
        header.sizeDelta = new Vector2(0, 84);
        var row = header.Object.Add<HorizontalLayout>();
        row.padding = new UiPadding(32, 32, 24, 8);
        row.spacing = 8;
        row.stretchCross = false;
        row.childAlignment = UiAlign.MiddleLeft;
        // The title takes the spare width, which pushes the two buttons to the right end of the
        // row.
        Size(Words(header, "Zantrel 3D", TextStyle.Heading), flex: 1);
        var settings = E<Button>(header, "Settings");
        settings.icon = "settings";
        settings.label = "Settings";
        settings.style = ButtonStyle.Quiet;
        var about = E<Button>(header, "About");
        about.icon = "hint";
        about.label = "About";
        about.style = ButtonStyle.Quiet;

        var view = E<ScrollView>(canvas, "Levels");
        view.RectTransform.Stretch(new UiPadding(0, 0, 84, 0));
        var content = E(view, "Content");
        // The content is pinned to the top of the view at the view's width. Its height comes from
        // the grid's fitHeight, and with the pivot at the top it grows downwards as rows are
        // added.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var grid = content.Object.Add<GridLayout>();
        grid.cellSize = new Vector2(272, 232);
        grid.spacing = new Vector2(20, 20);
        grid.padding = new UiPadding(32, 32, 8, 32);
        grid.childAlignment = UiAlign.UpperCenter;
        grid.fitHeight = true;
        view.content = content;

        Button? second = null;
        for (int i = 0; i < Levels.Length; i++)
        {
            var (name, _) = Levels[i];
            var card = E<Button>(content, name);
            card.style = ButtonStyle.Card;
            // Stays null for card 0, takes card 1 ("Toaster"), and is left alone afterwards
            // because it is no longer null.
            second ??= i == 1 ? card : null;
            // With eight levels the last two, "Kettle" and "Typewriter", are locked. The finished
            // ones are cards 0, 2 and 3, so the hovered card 1 carries no badge.
            bool locked = i >= 6;
            bool done = i is 0 or 2 or 3;
            var pic = E<Image>(card, "Picture");
            pic.picture = Picture(name);
            pic.radius = 8;
            // Insets run left, right, top, bottom. In a 272 x 232 cell the picture is 260 x 160,
            // ending 166 from the top; the title starts at 172 and the line under it at 198. A
            // change of cell height has to be carried into these numbers.
            pic.RectTransform.Stretch(new UiPadding(6, 6, 6, 66));
            if (locked) pic.color = new Vector4(0.55f, 0.55f, 0.55f, 1);
            var title = Words(card, name, TextStyle.Title);
            title.fontSize = 16;
            title.RectTransform.Stretch(new UiPadding(16, 16, 172, 28));
            // The part count is made up from the index: 18 for the first level, 25 for the second,
            // 53 for the sixth.
            var sub = Words(card, locked ? "Finish two more to open" : $"Level {i + 1}  ·  {18 + i * 7} parts", TextStyle.Muted);
            sub.RectTransform.Stretch(new UiPadding(16, 16, 198, 10));
            if (done || locked)
            {
                var badge = E<Image>(card, "Badge");
                badge.RectTransform.Place(Vector2.One, new Vector2(28, 28), new Vector2(-14, -14));
                // Half of the badge's 28, which makes it a circle; the mark's inset of 6 leaves it
                // 16 x 16.
                badge.radius = 14;
                badge.color = locked ? Theme.Default.Panel : Theme.Default.Accent;
                var mark = E<Image>(badge, "Mark");
                mark.icon = locked ? "lock" : "check";
                mark.color = locked ? Theme.Default.Text : Theme.Default.OnAccent;
                mark.RectTransform.Stretch(6);
            }
            card.interactable = !locked;
        }
        return Deferred(second!.RectTransform);
    }

    /// <summary>Where to rest the mouse for the picture: the element's centre after a first layout.</summary>
    private static Vector2 Deferred(RectTransform r)
    {
        // Runs the layout at once, since a new element has no settled place before that. Call it
        // last in a Build method: anything added later could move the element away from the
        // returned point.
        r.Runtime.Ui.Layout();
        return r.ScreenRect.Center;
    }

    private static Vector2 BuildSettings(Canvas canvas)
    {
        var panel = E<Panel>(canvas, "Settings");
        var pr = panel.RectTransform;
        pr.anchorMin = new Vector2(0.5f, 0);
        pr.anchorMax = new Vector2(0.5f, 1);
        // The anchors span the full height at the middle of the width, so 560 is the panel's width
        // while -64 is taken off the canvas's height: a canvas 720 high gives a panel of 656.
        pr.sizeDelta = new Vector2(560, -64);

        var head = E(panel, "Header");
        head.anchorMin = new Vector2(0, 1);
        head.anchorMax = Vector2.One;
        head.pivot = new Vector2(0.5f, 1);
        head.sizeDelta = new Vector2(0, 64);
        var hr = head.Object.Add<HorizontalLayout>();
        hr.padding = new UiPadding(12, 20, 12, 8);
        hr.spacing = 4;
        hr.stretchCross = false;
        hr.childAlignment = UiAlign.MiddleLeft;
        var back = E<Button>(head, "Back");
        back.icon = "back";
        back.style = ButtonStyle.Quiet;
        Size(Words(head, "Settings", TextStyle.Title), flex: 1);

        var view = E<ScrollView>(panel, "Body");
        view.RectTransform.Stretch(new UiPadding(0, 14, 64, 12));
        var content = E(view, "Content");
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var col = content.Object.Add<VerticalLayout>();
        col.padding = new UiPadding(16, 8, 0, 16);
        col.spacing = 4;
        col.fitHeight = true;
        view.content = content;
        var bar = E<Scrollbar>(panel, "Scroll");
        bar.RectTransform.anchorMin = new Vector2(1, 0);
        bar.RectTransform.anchorMax = Vector2.One;
        bar.RectTransform.pivot = new Vector2(1, 0.5f);
        // The bar is 88 shorter than the panel and its centre sits 26 below the panel's. That
        // leaves 44 + 26 = 70 free at the top, just clear of the 64 high header, and 44 - 26 = 18
        // at the bottom.
        bar.RectTransform.sizeDelta = new Vector2(12, -88);
        bar.RectTransform.anchoredPosition = new Vector2(-4, -26);
        view.scrollbar = bar;

        Section(content, "Sound");
        var sound = Switch(content, "Sound", "volume", true);
        SliderRow(content, "Master volume", 0.8f, "80 %");
        Switch(content, "Music", "music", true);
        Section(content, "Graphics");
        var presets = E(content, "Presets");
        Size(presets, h: 40);
        var pr2 = presets.Object.Add<HorizontalLayout>();
        pr2.spacing = 4;
        pr2.expandChildren = true;
        var group = presets.Object.Add<ToggleGroup>();
        // The four segments share one group, and the table turns on just one of them, "High".
        foreach (var (name, on) in new[] { ("Low", false), ("Medium", false), ("High", true), ("Ultra", false) })
        {
            var t = E<Toggle>(presets, name);
            t.style = ToggleStyle.Segment;
            t.label = name;
            t.group = group;
            t.isOn = on;
        }
        var desc = Words(content, "Full resolution textures, high resolution shadows.", TextStyle.Muted);
        Size(desc, h: 30);
        Section(content, "Controls");
        SliderRow(content, "Movement speed", 0.25f, "2.50 m/s");
        SliderRow(content, "Turning speed", 0.1f, "1.0 x");
        var focus = E<Toggle>(content, "Focus");
        focus.style = ToggleStyle.Check;
        focus.label = "Focus on the selected part";
        focus.isOn = true;
        var help = E<Toggle>(content, "Help");
        help.style = ToggleStyle.Check;
        help.label = "Show the controls help";
        return Deferred(sound.RectTransform);
    }

    private static void Section(Component parent, string title)
    {
        // Set low in a row 34 high, so the spare space falls above the heading and it reads with
        // the rows beneath it.
        var t = Words(parent, title.ToUpperInvariant(), TextStyle.Muted, UiAlign.LowerLeft);
        t.weight = UiFontWeight.SemiBold;
        Size(t, h: 34);
    }

    private static Toggle Switch(Component parent, string label, string icon, bool on)
    {
        var t = E<Toggle>(parent, label);
        t.label = label;
        t.icon = icon;
        t.isOn = on;
        return t;
    }

    /// <summary>
    /// The shown text is not worked out from the value; the caller has to pass a pair that belongs
    /// together. The slider and the number have fixed widths so that they line up from row to row,
    /// and the label takes what is left.
    /// </summary>
    private static void SliderRow(Component parent, string label, float value, string shown)
    {
        var row = E(parent, label);
        Size(row, h: 40);
        var h = row.Object.Add<HorizontalLayout>();
        h.padding = new UiPadding(8, 8, 0, 0);
        h.spacing = 12;
        Size(Words(row, label), flex: 1);
        var s = E<Slider>(row, "Slider");
        s.value = value;
        Size(s, w: 190);
        var v = Words(row, shown, TextStyle.Muted, UiAlign.MiddleRight);
        Size(v, w: 64);
    }

    private static Vector2 BuildHud(Canvas canvas)
    {
        var stats = E<Panel>(canvas, "Score");
        // Anchors and pivot share the top left corner, so the panel keeps its place there while
        // fitWidth and fitHeight size it to its cells. Y runs upwards, hence -20 to move down from
        // the top edge.
        stats.RectTransform.anchorMin = stats.RectTransform.anchorMax = stats.RectTransform.pivot = new Vector2(0, 1);
        stats.RectTransform.anchoredPosition = new Vector2(20, -20);
        var sl = stats.Object.Add<HorizontalLayout>();
        sl.padding = new UiPadding(18, 18, 10, 10);
        sl.spacing = 22;
        sl.fitWidth = sl.fitHeight = true;
        sl.stretchCross = false;
        foreach (var (value, label) in new[] { ("1,250", "Score"), ("12", "Parts left"), ("2:14", "Time") })
        {
            var cell = E(stats, label);
            var cl = cell.Object.Add<VerticalLayout>();
            cl.stretchCross = false;
            var v = Words(cell, value, TextStyle.Title);
            // The panel takes its width from its texts, so they are kept on one line.
            v.wrap = false;
            var l = Words(cell, label, TextStyle.Muted);
            l.wrap = false;
        }

        var corner = E<Panel>(canvas, "Actions");
        corner.RectTransform.anchorMin = corner.RectTransform.anchorMax = corner.RectTransform.pivot = Vector2.One;
        corner.RectTransform.anchoredPosition = new Vector2(-20, -20);
        var cr = corner.Object.Add<HorizontalLayout>();
        cr.padding = new UiPadding(6);
        cr.spacing = 2;
        cr.fitWidth = cr.fitHeight = true;
        foreach (var icon in new[] { "hint", "camera", "settings", "back" })
        {
            var b = E<Button>(corner, icon);
            b.icon = icon;
            b.style = ButtonStyle.Quiet;
        }

        var tools = E<Panel>(canvas, "Tools");
        tools.RectTransform.anchorMin = tools.RectTransform.anchorMax = tools.RectTransform.pivot = new Vector2(0.5f, 0);
        tools.RectTransform.anchoredPosition = new Vector2(0, 20);
        var tl = tools.Object.Add<HorizontalLayout>();
        tl.padding = new UiPadding(8);
        tl.spacing = 2;
        // The panel wraps its buttons: nine of 66, eight gaps of 2 and 8 of padding at each end
        // make 626 wide, and 60 + 16 makes 76 high.
        tl.fitWidth = tl.fitHeight = true;
        Button? hovered = null;
        foreach (var (icon, label) in new[]
                 {
                     ("hand", "Hand"), ("hammer", "Hammer"), ("pistol", "Pistol"), ("rifle", "Rifle"), ("rocket", "Rocket"),
                     ("grenade", "Grenade"), ("bomb", "Bomb"), ("finder", "Finder"), ("glasses", "X-ray"),
                 })
        {
            var b = E<Button>(tools, label);
            b.icon = icon;
            b.label = label;
            b.stacked = true;
            b.style = ButtonStyle.Quiet;
            b.highlighted = icon == "hammer";
            Size(b, w: 66, h: 60);
            // Matches on the icon name, not the label. The rocket must stay in the list, as the
            // hover point is taken from it; the hammer is highlighted instead, so one picture
            // shows both looks.
            if (icon == "rocket") hovered = b;
        }

        var slow = E<Panel>(canvas, "Slow motion");
        slow.RectTransform.anchorMin = slow.RectTransform.anchorMax = slow.RectTransform.pivot = new Vector2(1, 0.5f);
        slow.RectTransform.anchoredPosition = new Vector2(-20, 0);
        slow.RectTransform.sizeDelta = new Vector2(64, 260);
        var s = E<Slider>(slow, "Slider");
        s.direction = SliderDirection.Vertical;
        s.value = 0.35f;
        // In the 64 x 260 panel this leaves a slider of 48 x 200, with the 44 at the bottom kept
        // free for the icon.
        s.RectTransform.Stretch(new UiPadding(8, 8, 16, 44));
        var icon2 = E<Image>(slow, "Icon");
        icon2.icon = "play";
        icon2.color = Theme.Default.TextMuted;
        icon2.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(18, 18), new Vector2(0, 16));
        return Deferred(hovered!.RectTransform);
    }

    // ---- Pictures -----------------------------------------------------------------------------

    /// <summary>A stand-in level picture: a rounded object on a studio sweep, in one hue.</summary>
    private static SKImage LevelPicture(float hue)
    {
        const int W = 520, H = 300;
        using var surface = SKSurface.Create(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        using (var sweep = new SKPaint())
        {
            sweep.Shader = SKShader.CreateRadialGradient(new SKPoint(W * 0.5f, H * 0.35f), W * 0.75f,
                [SKColor.FromHsl(hue, 12, 86), SKColor.FromHsl(hue, 10, 62)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, W, H, sweep);
        }
        // Drawn before the body, which then covers the shadow's upper part: the body ends at 234
        // and the shadow spans 222 to 258, so the object seems to stand on the floor.
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) })
            c.DrawOval(W * 0.5f, H * 0.8f, W * 0.24f, H * 0.06f, shadow);
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, H * 0.25f), new SKPoint(0, H * 0.8f),
                [SKColor.FromHsl(hue, 55, 62), SKColor.FromHsl(hue, 50, 38)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(SKRect.Create(W * 0.31f, H * 0.3f, W * 0.38f, H * 0.48f), 22, 22, body);
            // A shader takes the place of the paint's colour, so it is removed before the pale
            // highlight is drawn in a plain one.
            body.Shader = null;
            body.Color = SKColor.FromHsl(hue, 30, 82).WithAlpha(150);
            c.DrawRoundRect(SKRect.Create(W * 0.35f, H * 0.34f, W * 0.3f, H * 0.07f), 10, 10, body);
        }
        return surface.Snapshot();
    }

    /// <summary>A light studio backdrop with a soft floor, like the game's first view.</summary>
    private static void Backdrop(SKCanvas c, int w, int h)
    {
        using var p = new SKPaint { IsAntialias = true };
        // The radius follows the longer side, so the gradient reaches past the corners in wide and
        // tall pictures alike: at 1280 x 720 it is 1024, and the farthest corner is about 772
        // away.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.5f, h * 0.4f), MathF.Max(w, h) * 0.8f,
            [new SKColor(214, 216, 220), new SKColor(150, 153, 160)], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, p);
        // One paint serves all three shapes, so what the last shape needed is cleared before the
        // next; with the shader still set, the shadow would not be black.
        p.Shader = null;
        p.Color = new SKColor(0, 0, 0, 60);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30);
        c.DrawOval(w * 0.5f, h * 0.7f, w * 0.22f, h * 0.05f, p);
        // The blur would otherwise soften the edges of the block as well.
        p.MaskFilter = null;
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.3f), new SKPoint(0, h * 0.7f),
            [new SKColor(120, 126, 136), new SKColor(70, 74, 82)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(SKRect.Create(w * 0.36f, h * 0.3f, w * 0.28f, h * 0.38f), 24, 24, p);
    }
}
