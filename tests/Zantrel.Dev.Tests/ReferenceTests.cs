using Zantrel.Dev.Reference;
using Zantrel.Game.Core;

namespace Zantrel.Dev.Tests;

public sealed class ReferenceTests
{
    private static readonly ComponentReference Reference = ComponentReference.Read(GameContent.Types());

    private static ComponentEntry Component(string name) => Reference.Components.Single(c => c.Name == name);

    [Fact]
    public void The_reference_gives_each_setting_its_type_default_and_unit_and_each_component_its_messages()
    {
        var part = Component("Disassemble");
        var slide = part.Settings.Single(s => s.Name == "constrainDirection");
        Assert.Equal(("[x, y, z]", "[0, 0, 0]"), (slide.Kind, slide.Default));
        var knock = part.Settings.Single(s => s.Name == "collisionThreshold");
        Assert.Equal(("number", "infinity", "scene units per second"), (knock.Kind, knock.Default, knock.Unit));
        Assert.Equal("list of object path", part.Settings.Single(s => s.Name == "prerequisites").Kind);
        Assert.Contains("OnLinkedDisassemble", part.Sends);
        Assert.Contains("OnLinkedMovement", part.Sends);
        var button = Component("ButtonSwitch");
        Assert.Contains(("OnTouch", "nothing"), button.Hears);
        Assert.Equal(["OnLinkedTouch"], button.Sends);
        Assert.StartsWith("one of ", Component("LED").Hears.Single(h => h.Name == "OnLinkedDisassemble").Argument);
    }

    [Fact]
    public void What_a_component_keeps_up_as_it_runs_is_no_setting()
    {
        Assert.DoesNotContain(Component("Disassemble").Settings, s => s.Name == "isExploded");
        Assert.DoesNotContain(Component("GripTrigger").Settings, s => s.Name == "presses");
        Assert.Contains(Component("Disassemble").Settings, s => s.Name == "isOptional");
    }
}
