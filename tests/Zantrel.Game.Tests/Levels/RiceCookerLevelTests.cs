using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Appliances;
using Zantrel.Game.Machines.Lights;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The rice cooker level worked by hand: its release button and cook lever tapped, its lid swung and its pot lifted, all through the input queue.</summary>
public sealed class RiceCookerLevelTests
{
    /// <summary>Where the camera stands to tap the fascia: in front, a little to the side.</summary>
    private static readonly Vector3 InFront = new(0.4f, 0.2f, -2.2f);

    /// <summary>Where the camera stands to swing the lid: square off its side.</summary>
    private static readonly Vector3 Side = new(6f, 0.3f, 0);

    /// <summary>Where the camera stands to lift the pot: in front and above, under an open lid.</summary>
    private static readonly Vector3 Above = new(0, 1.2f, -2.6f);

    private sealed class Cooker : IDisposable
    {
        public readonly LevelHand Hand = new("rice-cooker");
        public int Unlocks;

        public Cooker() => Hand.Run.Runtime.Log.AddSink(e =>
        {
            if (e.Message == "Achievement unlocked: RICE") Unlocks++;
        });

        public RiceCover Cover => Hand.Get<RiceCover>("/Rice cooker/Lid");

        public Disassemble Lid => Hand.Part("/Rice cooker/Lid");

        public Disassemble Pot => Hand.Part("/Rice cooker/Inner pot");

        public ButtonSwitch Release => Hand.Get<ButtonSwitch>("/Rice cooker/Release button");

        public ButtonSwitch Lever => Hand.Get<ButtonSwitch>("/Rice cooker/Cook switch");

        public ParticleEmitter Steam => Hand.Get<ParticleEmitter>("/Rice cooker/Lid/Steam vent/Steam");

        public LED CookLamp => Hand.Get<LED>("/Rice cooker/Cook lamp");

        public LED WarmLamp => Hand.Get<LED>("/Rice cooker/Warm lamp");

        /// <summary>How far the lid stands open, in degrees, from the way its grip has swung about the hinge.</summary>
        public float LidAngle
        {
            get
            {
                Vector3 grip = Hand.Find("/Rice cooker/Lid").Transform.TransformDirection(-Vector3.UnitZ);
                return MathF.Atan2(grip.Y, -grip.Z) * 180f / MathF.PI;
            }
        }

        public void Tap(ButtonSwitch button) => Hand.Tap(button.Object, InFront);

        /// <summary>Takes the lid by its grip, seen from the side, and swings it to <paramref name="degrees"/> open.</summary>
        public void SwingLid(float degrees)
        {
            Vector3 hinge = Lid.Transform.Position;
            Vector3 Grip(float a) => hinge + Vector3.Transform(new Vector3(0, 0.08f, -2.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * MathF.PI / 180f));
            float from = LidAngle;
            Select(Lid, Grip(from), Side);
            Hand.Drag(Grip(from), Side, t => Grip(from + (degrees - from) * t), steps: Math.Max(4, (int)MathF.Abs((degrees - from) / 4f)));
        }

        /// <summary>Takes the pot by the inside of its far wall, seen from in front and above, and lifts it by <paramref name="by"/>.</summary>
        public void LiftPot(float by)
        {
            Vector3 wall = Pot.Transform.TransformPoint(new Vector3(0, 0.95f, 0.97f));
            Select(Pot, wall, Above);
            Hand.Drag(wall, Above, t => wall + new Vector3(0, by * t, 0), steps: 12);
        }

        /// <summary>
        /// Selecting a part turns the view to it; a part selected first is grabbed where the drag
        /// expects it, the drag's own tap only touching it again.
        /// </summary>
        private void Select(Disassemble part, Vector3 at, Vector3 offset)
        {
            if (!part.Get<TouchAnim>()!.GetSelected()) Hand.Tap(at, offset);
        }

        public float PotRaised => Pot.Transform.LocalPosition.Y - 0.84f;

        public void Run(float seconds) => Hand.Run.Frames((int)MathF.Round(seconds * 50), 0.02);

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void The_button_pops_the_lid_its_angle_limits_the_pot_and_shutting_it_pushes_the_pot_home()
    {
        using var c = new Cooker();
        Assert.True(c.Hand.CountedParts >= 40, $"{c.Hand.CountedParts} parts");
        Assert.True(c.Cover.IsClosed);
        Assert.False(c.Lid.CanDrag(), "shut, the lid is locked");

        c.Tap(c.Release);
        Assert.False(c.Cover.IsClosed);
        Assert.True(c.Release.isOn);
        Assert.Equal(35f, c.LidAngle, 1);

        c.SwingLid(45f);
        Assert.Equal(45f, c.LidAngle, 0);
        float limit = 0.5f * MathF.Tan(c.LidAngle * MathF.PI / 180f);
        Assert.Equal(limit, c.Pot.constrainDistance, 3);
        c.LiftPot(1.2f);
        Assert.Equal(limit, c.PotRaised, 3);
        Assert.False(c.Pot.GetDisassembled());

        // Swung up past 77 degrees the pot is free to come out; shutting it again first pushes it home.
        c.SwingLid(80f);
        Assert.Equal(RicePot.FreeTravel, c.Pot.constrainDistance);
        Assert.True(c.Pot.disassembleOnExceedConstraint);
        c.LiftPot(0.6f);
        Assert.InRange(c.PotRaised, 0.9f, 1.2f);

        c.SwingLid(30f);
        Assert.Equal(0.5f * MathF.Tan(c.LidAngle * MathF.PI / 180f), c.PotRaised, 3);
        Assert.False(c.Pot.disassembleOnExceedConstraint);

        c.SwingLid(-10f);
        Assert.True(c.Cover.IsClosed);
        Assert.Equal(0f, c.LidAngle, 2);
        Assert.False(c.Lid.CanDrag());
        Assert.False(c.Release.isOn);
        Assert.Equal(0f, c.PotRaised, 3);
        Assert.Equal(DisassembleState.Assembled, c.Pot.disassembleState);

        // And it pops again.
        c.Tap(c.Release);
        Assert.False(c.Cover.IsClosed);
    }

    [Fact]
    public void The_selected_lid_swings_open_and_shut_by_its_inner_panel_seen_from_the_front()
    {
        using var c = new Cooker();
        c.Tap(c.Release);
        Vector3 view = new(1.5f, 0.6f, -5f);
        Vector3 hinge = c.Lid.Transform.Position;
        c.Hand.Tap(c.Lid.Transform.TransformPoint(new Vector3(0, 0.08f, -2.5f)), view);
        Assert.True(c.Lid.Get<TouchAnim>()!.GetSelected(), "the tap on the grip selects the lid");

        // What shows of an open lid from the front is its inner panel: a press there swings the lid.
        void Swing(float degrees)
        {
            var inner = c.Hand.Find("/Rice cooker/Lid/Inner lid").Transform;
            Vector3 face = inner.TransformPoint(new Vector3(0, -0.02f, -0.6f));
            Vector3 At(float t) => hinge + Vector3.Transform(face - hinge, Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * t * MathF.PI / 180f));
            c.Hand.Look(face, face + view);
            c.Hand.Press(c.Hand.Screen(face));
            for (int i = 1; i <= 12; i++) c.Hand.Move(c.Hand.Screen(At(i / 12f)));
            c.Hand.Release(c.Hand.Screen(At(1f)));
            c.Hand.Frames(2);
        }
        Swing(30f);
        Assert.InRange(c.LidAngle, 45f, 70f);
        Assert.Equal(DisassembleState.Assembled, c.Hand.Part("/Rice cooker/Lid/Inner lid").disassembleState);
        Swing(-70f);
        Assert.True(c.Cover.IsClosed, $"the lid stands {c.LidAngle:0} degrees open");
    }

    [Fact]
    public void Brought_back_down_before_it_was_swung_up_the_lid_stays_open_and_without_its_pin_it_comes_off_at_the_top()
    {
        using var c = new Cooker();
        var lid = c.Lid;
        c.Tap(c.Release);
        c.SwingLid(-5f);
        Assert.False(c.Cover.IsClosed, "popped and not yet swung past its threshold");
        Assert.Equal(0f, c.LidAngle, 1);

        // Swung up to the top with its pin in, it stays on its hinge.
        c.SwingLid(95f);
        Assert.False(c.Lid.GetDisassembled());
        c.SwingLid(60f);
        Assert.False(c.Cover.IsClosed);

        // Brought down to within a few degrees of shut, it snaps the rest of the way.
        c.Cover.OnLinkedRotation(RiceCover.ClosingAngle * 0.6f);
        c.Hand.Frames(1);
        Assert.True(c.Cover.IsClosed);
        Assert.Equal(0f, c.LidAngle, 2);
        c.Tap(c.Release);
        c.SwingLid(60f);

        foreach (var path in new[] { "/Rice cooker/Hinge screw 1", "/Rice cooker/Hinge screw 2", "/Rice cooker/Hinge cover", "/Rice cooker/Hinge pin" })
            c.Hand.Part(path).TakeOff();
        c.SwingLid(95f);
        Assert.True(lid.GetDisassembled());
    }

    [Fact]
    public void The_lever_steams_and_cooks_the_rice_in_fifteen_seconds_and_springs_back_to_warm()
    {
        using var c = new Cooker();
        var water = c.Hand.Find("/Rice cooker/Inner pot/Water");
        var cooked = c.Hand.Get<RicePot>("/Rice cooker/Inner pot").cookedRice!;
        Assert.False(cooked.ActiveSelf);
        Assert.False(LevelHand.Lit(c.WarmLamp));

        c.Tap(c.Lever);
        Assert.True(c.Lever.isOn);
        Assert.True(c.Steam.emitting, "the vent steams");
        Assert.True(LevelHand.Lit(c.CookLamp));

        // Pushed up again early, the lever does not stop the run: the element glows on.
        var element = c.Hand.Get<ToasterElement>("/Rice cooker/Heating plate/Element");
        c.Tap(c.Lever);
        Assert.False(c.Lever.isOn);
        c.Run(13f);
        Assert.True(c.Steam.emitting);
        Assert.True(water.Alive);
        Assert.Equal(1f, element.Heat);
        Assert.True(c.Hand.Get<Light>("/Rice cooker/Heating plate/Element/Plate glow").Enabled, "the plate glows");
        c.Run(1.5f);
        Assert.False(c.Steam.emitting);
        c.Run(3f);
        Assert.Equal(0f, element.Heat);
        Assert.False(water.Alive, "the water is gone");
        Assert.True(cooked.ActiveSelf, "the rice is cooked");
        Assert.Null(c.Hand.Run.Runtime.Scenes.Find("/Rice cooker/Inner pot/Raw rice"));
        Assert.Equal(1, c.Unlocks);
        Assert.True(LevelHand.Lit(c.WarmLamp));

        // Cooked once, the lever will not stay down.
        c.Tap(c.Lever);
        Assert.True(c.Lever.isOn);
        c.Run(2.2f);
        Assert.False(c.Lever.isOn);
        Assert.False(c.Steam.emitting);
        Assert.Equal(1, c.Unlocks);
    }

    [Fact]
    public void Rice_lifted_out_before_it_is_done_stays_raw_though_the_water_boils_away()
    {
        using var c = new Cooker();
        c.Tap(c.Lever);
        c.Tap(c.Release);
        c.SwingLid(85f);
        var raw = c.Hand.Part("/Rice cooker/Inner pot/Raw rice");
        Vector3 top = raw.Transform.TransformPoint(new Vector3(0.3f, 0.2f, -0.3f));
        c.Hand.Drag(top, new Vector3(0, 2.5f, -1.8f), t => top + new Vector3(0, 2f * t, 0), steps: 12);
        Assert.True(raw.GetDisassembled());
        c.Run(16f);
        Assert.Null(c.Hand.Run.Runtime.Scenes.Find("/Rice cooker/Inner pot/Water"));
        Assert.False(c.Hand.Get<RicePot>("/Rice cooker/Inner pot").cookedRice!.ActiveSelf);
        Assert.Equal(0, c.Unlocks);
        Assert.False(c.Lever.isOn, "the lever still springs back");
    }
}
