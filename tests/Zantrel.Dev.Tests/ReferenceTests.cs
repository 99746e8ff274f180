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
        Assert.Contains(("OnTouch", "nothing", ""), button.Hears);
        Assert.Equal(["OnLinkedTouch"], button.Sends);
        Assert.StartsWith("one of ", Component("LED").Hears.Single(h => h.Name == "OnLinkedDisassemble").Argument);
    }

    [Fact]
    public void A_message_named_by_a_setting_is_among_what_a_component_sends()
    {
        Assert.Equal(["the names set in `countdownCompleteMessage`"], Component("Clock").SendsFrom);
        Assert.Equal(["\"On\" before the name set in `buttonName`"], Component("ControlUI").SendsFrom);
        Assert.Contains("the names set in `translateMessages`", Component("MessageFilter").SendsFrom);
        Assert.Contains("Sends: `OnLinkedTouch`.", Reference.Markdown());
        Assert.Contains("and the names set in `translateMessages`.", Reference.Markdown());
    }

    [Fact]
    public void Every_shape_generator_is_described_in_the_words_content_uses()
    {
        string markdown = Reference.Markdown();
        string shapes = markdown[markdown.IndexOf("## Shapes", StringComparison.Ordinal)..markdown.IndexOf("## Sounds", StringComparison.Ordinal)];
        var rows = shapes.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, rows.Count);
        // The last cell of each row says what the generator makes.
        Assert.All(rows, r => Assert.True(r.TrimEnd()[..^1].TrimEnd().EndsWith('.'), r));
        // A constant of the code reads as its value, and a section of a loft as the fields it takes.
        Assert.DoesNotContain("CreaseDegrees", shapes);
        Assert.Contains("by more than 35 degrees", shapes);
        Assert.Contains("`sections` list of {`outline` list of [x, y], `z` number}", shapes);
        Assert.Contains("each\nleft at 0 is chosen from the size", shapes);
    }

    [Theory]
    [InlineData("Disassemble", "isExploded")]
    [InlineData("Disassemble", "disassembleState")]
    [InlineData("GripTrigger", "presses")]
    [InlineData("Car", "engineRpm")]
    [InlineData("Helicopter", "flyTime")]
    [InlineData("MouseOrbit", "realTime")]
    [InlineData("TouchAnim", "selectedReferenceCount")]
    public void What_a_component_keeps_up_as_it_runs_is_no_setting(string component, string state)
    {
        Assert.DoesNotContain(Component(component).Settings, s => s.Name == state);
    }

    [Theory]
    [InlineData("Disassemble", "isOptional")]
    [InlineData("LED", "on")]
    [InlineData("CollisionSound", "collisionSound")]
    [InlineData("MouseOrbit", "isFlying")]
    public void A_start_that_levels_set_stays_a_setting(string component, string setting)
    {
        Assert.Contains(Component(component).Settings, s => s.Name == setting);
    }
}
