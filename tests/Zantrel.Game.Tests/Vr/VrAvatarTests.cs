using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Vr;
using Zantrel.Game.Vr.Avatar;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The wooden figure the VR player wears, and the height it is fitted to.</summary>
public sealed class VrAvatarTests
{
    private const string Rig = "/Level/[CameraRig]";

    [Theory]
    [InlineData(1.68f, "168 cm\n5' 6\"")]
    [InlineData(1.82f, "182 cm\n6' 0\"")]
    [InlineData(0.8f, "80 cm\n2' 7\"")]
    public void A_height_shows_in_centimetres_and_in_feet_and_whole_inches(float metres, string shown) =>
        Assert.Equal(shown, SteamVRAvatarCalibration.Shown(metres));

    [Fact]
    public void The_figure_stands_under_the_head_its_arms_reach_the_hands_and_hidden_it_leaves_the_hands()
    {
        using var hand = new LevelHand("arena", vr: true);
        hand.Frames(30);
        var head = hand.Find(Rig + "/Head").Transform;
        var figure = hand.Find(Rig + "/Avatar/Mannequin").Transform;
        Vector3 under = figure.Position - head.Position;
        Assert.InRange(new Vector2(under.X, under.Z).Length(), 0.1f, 0.2f);
        var wrist = HumanBones.Find(figure, HumanBone.RightHand)!;
        Assert.True(Vector3.Distance(wrist.Position, hand.Find(Rig + "/Right hand").Transform.Position) < 0.05f);

        int shown = figure.Object.GetAllInChildren<MeshRenderer>().Count(r => r.Enabled);
        GameManager.Instance.SetFullbody(false);
        hand.Frames(2);
        var drawn = figure.Object.GetAllInChildren<MeshRenderer>().Where(r => r.Enabled).ToList();
        // The hands stay, a palm and fifteen finger segments each.
        Assert.Equal(32, drawn.Count(r => r.GetInParent<WoodenFingers>() != null));
        var body = Assert.Single(drawn, r => r.GetInParent<WoodenFingers>() == null);
        Assert.Equal(0f, body.Material!.color.W);
        // Its own copy went clear; the birch of every other figure is as it was.
        Assert.All(hand.Run.Runtime.Scenes.Find("/Birch fighter", includeInactive: true)!.GetAllInChildren<MeshRenderer>(includeInactive: true), r => Assert.All(r.materials, m => Assert.Equal(1f, m.color.W)));
        // Hidden, only the hands still collide; the rest goes to the layer nothing meets.
        var layers = hand.Run.Runtime.Layers;
        var muscles = hand.Find(Rig + "/Avatar/Puppet").Get<Ragdoll>()!.Muscles;
        bool IsHand(string name) => name is "Hand.L" or "Hand.R";
        Assert.All(muscles, m => Assert.Equal(IsHand(m.Name) ? layers.Of("Puppet") : layers.Of("BulletHole"), m.Body.Object.Layer));
        GameManager.Instance.SetFullbody(true);
        hand.Frames(2);
        Assert.Equal(shown, figure.Object.GetAllInChildren<MeshRenderer>().Count(r => r.Enabled));
        // Shown again, every limb is back on the player's body layer, where blows and the enemy finder
        // look for it and the teleport and foot rays do not.
        Assert.All(muscles, m => Assert.Equal(layers.Of("Puppet"), m.Body.Object.Layer));

        // The third-person key shows the figure from behind, and again the head's view.
        void F2()
        {
            hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.F2, true));
            hand.Frames(1);
            hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.F2, false));
            hand.Frames(1);
        }
        F2();
        var behind = Camera.Main!.Transform;
        Assert.Equal(Rig + "/Avatar/Third person", behind.Object.Path);
        Assert.True(Vector3.Dot(behind.Forward, (figure.Position - behind.Position).Normalized()) > 0.8f);
        F2();
        Assert.Same(hand.Get<Camera>(Rig + "/Head"), Camera.Main);
        Assert.Equal(1f, figure.Object.GetInChildren<MeshRenderer>()!.Material!.color.W);
    }

    [Fact]
    public void A_foot_over_a_step_stands_on_it_and_the_other_stays_on_the_floor()
    {
        using var hand = new LevelHand("torch", vr: true);
        hand.Frames(30);
        var figure = hand.Find(Rig + "/Avatar/Mannequin").Transform;
        var left = HumanBones.Find(figure, HumanBone.LeftFoot)!;
        var right = HumanBones.Find(figure, HumanBone.RightFoot)!;
        float scale = figure.LossyScale.Y, leftStart = left.Position.Y, rightStart = right.Position.Y;
        // A board 8 cm thick slid under the left foot alone.
        var step = new Zantrel.Engine.Scenes.SceneObject("Step");
        step.Transform.SetPositionAndRotation(left.Position with { Y = figure.Position.Y + 0.04f * scale } - figure.Right * (0.06f * scale), figure.Rotation);
        step.Add<Zantrel.Engine.Physics.BoxCollider>().size = new Vector3(0.2f, 0.08f, 0.4f) * scale;
        hand.Frames(40);
        Assert.InRange((left.Position.Y - leftStart) / scale, 0.07f, 0.09f);
        Assert.InRange((right.Position.Y - rightStart) / scale, -0.01f, 0.01f);
        // And it stays there, frame after frame.
        hand.Frames(60);
        Assert.InRange((left.Position.Y - leftStart) / scale, 0.07f, 0.09f);
    }

    [Fact]
    public void The_height_keys_nudge_and_measure_the_height_and_the_legs_stretch_to_it_once_not_every_frame()
    {
        using var hand = new LevelHand("torch", vr: true);
        var text = hand.Get<Text>(Rig + "/Height/Panel/Value");
        Assert.Equal("168 cm\n5' 6\"", text.text);
        var hips = HumanBones.Find(hand.Find(Rig + "/Avatar/Mannequin").Transform, HumanBone.Hips)!;
        // Once the body has come down onto the floor and its ragdoll settled on the stretched figure.
        hand.Frames(60);
        float before = hips.LocalPosition.Y;
        var forearm = HumanBones.Find(hand.Find(Rig + "/Avatar/Mannequin").Transform, HumanBone.RightLowerArm)!;
        float arm = forearm.LocalPosition.Length();
        for (int i = 0; i < 10; i++)
        {
            hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.RightBracket, true));
            hand.Frames(1);
            hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.RightBracket, false));
            hand.Frames(1);
        }
        Assert.Equal(1.78f, GameManager.Instance.GetPlayerHeight(), 3);
        Assert.Equal("178 cm\n5' 10\"", text.text);
        hand.Frames(60);
        Assert.Equal(before + 0.1f * 0.6f, hips.LocalPosition.Y, 3);
        // The arms reach in proportion to the height, as far as a player's arms do.
        Assert.Equal(arm * 1.78f / 1.68f, forearm.LocalPosition.Length(), 3);

        // Measured from the simulated head standing and looking ahead: its eyes are a 1.68 m player's.
        VrMode.Simulated(hand.Run.Runtime)!.Pitch = 0f;
        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.C, true));
        hand.Frames(2);
        Assert.Equal(1.68f, GameManager.Instance.GetPlayerHeight(), 2);
        Assert.Equal("168 cm\n5' 6\"", text.text);
    }

    /// <summary>A level in VR mode some frames after it opens: the worn figure's bones by humanoid bone, and its scale.</summary>
    private static (Headset Vr, Func<HumanBone, Transform> Bone, float Scale) Worn(string level, int frames)
    {
        var vr = new Headset(level);
        vr.Hand.Frames(frames);
        var figure = vr.Hand.Find(Rig + "/Avatar/Mannequin").Transform;
        return (vr, b => HumanBones.Find(figure, b)!, figure.LossyScale.Y);
    }

    [Fact]
    public void Looking_down_bows_the_figures_head_and_crouching_bends_its_knees_over_feet_that_stay_put()
    {
        var (vr, Bone, scale) = Worn("torch", 60);
        using var _ = vr;
        vr.Device.Pitch = 0f;
        vr.Hand.Frames(10);
        float level = Bone(HumanBone.Head).Forward.Y;
        vr.Device.Pitch = 40f;
        vr.Hand.Frames(10);
        Assert.True(Bone(HumanBone.Head).Forward.Y < level - 0.4f, $"the head looks along {Bone(HumanBone.Head).Forward}");
        // Bowed on the neck alone: the body stays behind the eyes, out of the view looking down.
        vr.Device.Pitch = 70f;
        vr.Hand.Frames(10);
        Vector3 ahead = Vector3.Normalize(vr.Head.Forward with { Y = 0f });
        Assert.True(Vector3.Dot(Bone(HumanBone.Neck).Position - vr.Head.Position, ahead) < 0f, "the neck is behind the eyes");
        vr.Device.Pitch = 0f;
        vr.Hand.Frames(10);

        float hips = Bone(HumanBone.Hips).Position.Y;
        Vector3 foot = Bone(HumanBone.LeftFoot).Position;
        float Knee() => Vectors.AngleBetween(Bone(HumanBone.LeftLowerLeg).Position - Bone(HumanBone.LeftUpperLeg).Position, Bone(HumanBone.LeftFoot).Position - Bone(HumanBone.LeftLowerLeg).Position);
        float straight = Knee();
        vr.Enqueue(InputEvent.Key(Key.LeftControl, true));
        vr.Hand.Frames(40);
        Assert.InRange((hips - Bone(HumanBone.Hips).Position.Y) / scale, 0.45f, 0.6f);
        Assert.True(Vector3.Distance(foot, Bone(HumanBone.LeftFoot).Position) / scale < 0.05f, "the foot stays where it stood");
        Assert.True(Knee() > straight + 60f, $"the knee bent from {straight} to {Knee()} degrees");
        vr.Enqueue(InputEvent.Key(Key.LeftControl, false));
        vr.Hand.Frames(40);
        Assert.Equal(hips, Bone(HumanBone.Hips).Position.Y, 2);
    }

    [Fact]
    public void Lying_down_lays_the_figure_on_its_front_behind_the_eyes_so_its_knees_never_fill_the_view()
    {
        var (vr, Bone, scale) = Worn("chair", 30);
        using var _ = vr;
        float floor = vr.Hand.Find(Rig).Transform.Position.Y;
        vr.Device.Pitch = 20f;
        // The crouch key held on past a second puts the player down on the floor.
        vr.Enqueue(InputEvent.Key(Key.LeftControl, true));
        vr.Hand.Frames(120);
        Assert.True((vr.Head.Position.Y - floor) / scale < 0.4f, "the eyes are down near the floor");
        Vector3 ahead = Vector3.Normalize(vr.Head.Forward with { Y = 0f });
        foreach (var b in (ReadOnlySpan<HumanBone>)[HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg, HumanBone.LeftFoot, HumanBone.Hips])
        {
            Vector3 to = Bone(b).Position - vr.Head.Position;
            Assert.True(Vector3.Dot(to, ahead) / scale < -0.4f, $"the {b} lies {Vector3.Dot(to, ahead) / scale:0.00} m ahead of the eyes");
            Assert.True((Bone(b).Position.Y - floor) / scale < 0.35f, $"the {b} lies on the floor, not {(Bone(b).Position.Y - floor) / scale:0.00} m up");
        }
        // The body that walks stays where the player lies, under the eyes on the floor, not carried back to the feet.
        var capsule = vr.Hand.Find(Rig + "/Body").Transform;
        Assert.Equal(floor, vr.Hand.Find(Rig).Transform.Position.Y, 3);
        float apart = Vector2.Distance(new Vector2(capsule.Position.X, capsule.Position.Z), new Vector2(vr.Head.Position.X, vr.Head.Position.Z)) / scale;
        Assert.True(apart < 0.3f, $"the capsule stands {apart:0.00} m from under the eyes");
        // Up again, the figure stands under the head.
        vr.Enqueue(InputEvent.Key(Key.LeftControl, false));
        vr.Hand.Frames(90);
        Assert.True((Bone(HumanBone.Head).Position.Y - Bone(HumanBone.LeftFoot).Position.Y) / scale > 1.2f, "standing again");
    }

    [Fact]
    public void A_head_measured_below_the_floor_gives_the_shortest_height_and_with_no_solver_a_calibration_changes_nothing()
    {
        using var run = new Engine.Tests.TestRun();
        GameManager.Instance.SetPlayerHeight(1.68f);
        var rig = new SceneObject("Rig");
        var ik = SceneObject.Create("Figure", rig.Transform).Add<FullBodyIK>();
        ik.head.target = SceneObject.Create("Head target", rig.Transform).Transform;
        ik.head.target.Position = new Vector3(0f, -0.5f, 0f);
        var calibration = rig.Add<SteamVRAvatarCalibration>();
        run.Frames(1);
        calibration.OnCalibrate();
        run.Frames(1);
        Assert.Equal(SteamVRAvatarCalibration.MinHeight, calibration.heightF);
        Assert.Equal(SteamVRAvatarCalibration.MinHeight - SteamVRAvatarCalibration.HEADHEIGHT, ik.headHeight, 4);

        var bare = new SceneObject("Bare rig").Add<SteamVRAvatarCalibration>();
        run.Frames(1);
        bare.OnCalibrate();
        run.Frames(1);
        Assert.Equal(SteamVRAvatarCalibration.MinHeight, bare.heightF);
        Assert.False(bare.calibrateFlag);
    }

    [Fact]
    public void In_a_level_built_twice_life_size_the_hands_are_twice_as_large_scaled_once_not_twice()
    {
        using var vr = new Headset("shower");
        vr.Hand.Frames(10);
        var skeleton = vr.Runtime.Vr.Right.Skeleton;
        Assert.Equal(2f, skeleton.WorldScale, 3);
        var fingers = vr.Hand.Get<Zantrel.Game.Vr.Hands.SteamVRDynamicFingers>(Rig + "/Right hand");
        // The index finger's middle bone lies as far from its knuckle in the world as twice the tracked length.
        const int middle = 8;
        var bone = fingers.renderBones[middle]!;
        Assert.Equal(2f * skeleton.Bones[middle].Position.Length(), Vector3.Distance(bone.Position, bone.Parent!.Position), 2);
    }
}
