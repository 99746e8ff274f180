/*
 * Checks what quality rules do to scene objects, and how a stored graphics preset becomes a
 * quality level at start. The rule tests go through Rules, which fills a DynamicQuality while its
 * object is inactive and then activates it, and read the result from a Tunable or from an object's
 * state. The preset tests go through Start, which plants marker values in the quality settings,
 * stores a preset in the GameManager and lets a HardwareDetect run for one frame. A TestRun has to
 * be open first, because the settings read back belong to its runtime.
 */
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Quality;

namespace Zantrel.Game.Tests.Screens;

/// <summary>What the quality rules act on.</summary>
public sealed class Tunable : Component
{
    public int count;
    public float size;
    public string label = "";
    public bool flag;
    /// <summary>
    /// Tells the two Reset overloads apart: the one without arguments adds 1, the other adds
    /// whatever it is given.
    /// </summary>
    public int calls;

    public float Size
    {
        get => size;
        set => size = value;
    }

    public void Reset() => calls++;

    /// <summary>
    /// Makes the name Reset ambiguous on purpose of the lookup: a rule that names only "Reset" has
    /// to settle on the overload without parameters.
    /// </summary>
    public void Reset(int times) => calls += times;
}

public sealed class QualityTests
{
    private static DynamicQuality Rules(params QualityItem[] rules)
    {
        var o = new SceneObject("Quality");
        // The object stays inactive until qualityList is set. Activating it is what makes the
        // rules run, so a list assigned later would miss that first pass.
        o.SetActive(false);
        var q = o.Add<DynamicQuality>();
        q.qualityList = rules;
        o.SetActive(true);
        return q;
    }

    /// <summary>
    /// With no component named, the rule switches off the target object itself. A Disable rule that
    /// names a component clears Enabled on that component instead.
    /// </summary>
    private static QualityItem Disable(string tokens, SceneObject target) =>
        new() { qualityName = tokens, qualityAction = "Disable", targets = [target] };

    /// <summary>
    /// Tokens are split at the bars, and one match is enough. A flag must match whole, so
    /// "-education" does not answer to "-educational", and the empty parts of "||" match nothing.
    /// </summary>
    [Theory]
    [InlineData("Simple|Good", "Simple", "", true)]
    [InlineData("Simple|Good", "Good", "", true)]
    [InlineData("Simple|Good", "Beautiful", "", false)]
    [InlineData("*", "Ultimate", "", true)]
    [InlineData("Linux", "Good", "", true)]
    [InlineData("-education", "Good", "-education", true)]
    [InlineData("-education", "Good", "-educational", false)]
    [InlineData("||Good|", "Good", "", true)]
    [InlineData("||", "Good", "", false)]
    public void A_rule_applies_by_level_platform_star_or_flag(string tokens, string level, string flag, bool applies)
    {
        // The platform is fixed so that the "Linux" row gives the same answer on whatever machine
        // runs it.
        using var run = new TestRun(new RuntimeOptions { Deterministic = true, Platform = "Linux", Arguments = flag.Length > 0 ? [flag] : [] });
        run.Runtime.Graphics.Quality.SetLevel(level);
        var target = new SceneObject("Target");
        Rules(Disable(tokens, target));
        // No frame runs before this check, so the rules must have acted during activation.
        Assert.Equal(!applies, target.ActiveSelf);
    }

    [Fact]
    public void Rules_run_again_when_the_level_changes_and_undo_nothing()
    {
        using var run = new TestRun();
        run.Runtime.Graphics.Quality.SetLevel("Good");
        var target = new SceneObject("Target");
        Rules(Disable("Simple", target));
        Assert.True(target.ActiveSelf);
        run.Runtime.Graphics.Quality.SetLevel("Simple");
        run.Frames(1);
        Assert.False(target.ActiveSelf);
        // "Good" does not match the rule, and a rule that does not match restores nothing: the
        // target stays off from the "Simple" pass.
        run.Runtime.Graphics.Quality.SetLevel("Good");
        run.Frames(1);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void Actions_enable_disable_destroy_set_and_call()
    {
        using var run = new TestRun();
        var a = new SceneObject("A");
        var t = a.Add<Tunable>();
        var child = SceneObject.Create("Child", a.Transform).Add<Tunable>();
        var gone = new SceneObject("Gone");
        var off = new SceneObject("Off");
        off.SetActive(false);
        // Names Tunable as the component, so Enable and Disable act on components here. The rules
        // written out in full below name none and act on whole objects.
        QualityItem Rule(string action, string member = "", string value = "", bool recursive = false, SceneObject? target = null) =>
            new() { qualityName = "*", qualityAction = action, targets = [target ?? a], component = nameof(Tunable), variableName = member, variableValue = value, recursive = recursive };
        // The last three rules hold a null target, an unknown action and a Destroy without
        // targets. They must pass without an exception and without harming A.
        Rules(
            Rule("SetField", "count", "3"),
            Rule("SetField", "label", "wide"),
            Rule("SetField", "flag", "true", recursive: true),
            Rule("SetProperty", "Size", "2.5"),
            Rule("CallMethod", "Reset"),
            Rule("Disable", recursive: true),
            new QualityItem { qualityName = "*", qualityAction = "Enable", targets = [off] },
            new QualityItem { qualityName = "*", qualityAction = "Destroy", targets = [gone, null] },
            new QualityItem { qualityName = "*", qualityAction = "Wobble", targets = [a] },
            new QualityItem { qualityName = "*", qualityAction = "Destroy" });
        run.Frames(1);
        Assert.Equal((3, "wide", 2.5f, 1), (t.count, t.label, t.size, t.calls));
        // The flag rule is recursive and so reaches the child too, as does the recursive Disable
        // checked next.
        Assert.True(t.flag && child.flag);
        Assert.False(t.Enabled || child.Enabled);
        Assert.True(off.ActiveSelf);
        Assert.False(gone.Alive);
        Assert.True(a.Alive);
    }

    [Fact]
    public void Static_members_are_reached_by_type_name_when_no_targets_are_given()
    {
        using var run = new TestRun();
        // With no targets, the component name is taken as a type and its static member is set. The
        // value arrives as a double in variableObject, not as text, and is read back from the
        // run's clock.
        Rules(new QualityItem { qualityName = "*", qualityAction = "SetProperty", targets = [], component = "Time", variableName = "Scale", variableObject = 0.5 });
        Assert.Equal(0.5f, run.Runtime.Clock.Scale);
    }

    // ---- The stored preset at start ------------------------------------------------------------

    private static QualitySettings Start(TestRun run, string from, int preset)
    {
        var q = run.Runtime.Graphics.Quality;
        // The level comes first and the markers second, so that choosing the level cannot
        // overwrite them. A marker that survives the frame shows that nothing wrote to that
        // setting.
        q.SetLevel(from);
        (q.targetFrameRate, q.multisampling, q.shadowDistance) = (77, 4, 99);
        // Stored before HardwareDetect exists, since the component reads the preset when it
        // starts.
        GameManager.Instance.SetGraphicsQuality(preset);
        new SceneObject("HardwareDetect").Add<HardwareDetect>();
        run.Frames(1);
        return q;
    }

    /// <summary>
    /// In the first row the level already matches the preset, so all three markers survive. Preset
    /// 7 names no level and changes nothing either. A shadow distance of 30 in the other rows shows
    /// that the level was really applied.
    /// </summary>
    [Theory]
    [InlineData("Simple", 0, "Simple", 77, 4, 99f)]
    [InlineData("Good", 2, "Beautiful", 120, 2, 30f)]
    [InlineData("Good", 0, "Simple", 30, 0, 30f)]
    [InlineData("Good", 4, "Ultimate", 77, 4, 30f)]  // the level's own samples; the frame rate stays
    [InlineData("Good", 7, "Good", 77, 4, 99f)]
    public void The_stored_preset_picks_the_level_at_start(string from, int preset, string level, int fps, int msaa, float shadows)
    {
        using var run = new TestRun();
        var q = Start(run, from, preset);
        Assert.Equal((level, fps, msaa, shadows), (q.CurrentName, q.targetFrameRate, q.multisampling, q.shadowDistance));
    }

    [Fact]
    public void The_custom_preset_applies_its_switches_again_even_when_already_on()
    {
        using var run = new TestRun();
        var hub = GameManager.Instance;
        hub.SetCustomGraphicsParameter("AntiAliasing", 2);
        hub.SetCustomGraphicsParameter("MSAA", 8);
        hub.SetCustomGraphicsParameter("Bloom", 0);
        hub.SetCustomGraphicsParameter("EyeAdapt", 1);
        // The run is already at "Custom", yet the samples go from 4 to 8 and the shadows from 99
        // to 30. A named level that is already current is left alone instead. Only the frame rate
        // marker stays.
        var q = Start(run, "Custom", 99);
        Assert.Equal((8, 77, 30f), (q.multisampling, q.targetFrameRate, q.shadowDistance));
        Assert.Equal(AntiAliasing.Temporal, q.Effects.antiAliasing);
        Assert.False(q.Effects.bloom);
        Assert.True(q.Effects.eyeAdaptation);
    }

    [Theory]
    [InlineData(0, AntiAliasing.None)]
    [InlineData(1, AntiAliasing.Fxaa)]
    [InlineData(2, AntiAliasing.Temporal)]
    public void Anti_aliasing_numbers_pick_the_method(int value, AntiAliasing method)
    {
        using var run = new TestRun();
        HardwareDetect.SetGraphicsAntiAliasing(value);
        Assert.Equal(method, run.Runtime.Graphics.Quality.Effects.antiAliasing);
    }

    /// <summary>
    /// The diagonal of 1920 by 1200 is about 2264 pixels: 7.08 inches at 320 dpi, 6.86 at 330. A
    /// density of 0 counts as not large.
    /// </summary>
    [Theory]
    [InlineData(1920, 1200, 320, true)]
    [InlineData(1920, 1200, 330, false)]
    [InlineData(1920, 1200, 0, false)]
    public void A_large_screen_is_seven_inches_across(float w, float h, float dpi, bool large) =>
        Assert.Equal(large, HardwareDetect.IsLargeScreen(w, h, dpi));
}
