/*
 * Checks the component reference read from the game's types, in the three forms it is used: as
 * entries with settings and messages, as Markdown, and as a JSON schema for level files. One
 * Reference is read once and shared by the tests, which only query it. For the schema,
 * LevelSchema.Write produces the rules and the small evaluator Takes applies them to sample
 * levels, some valid and some with misspelt names. The last two theories mark the line between
 * settings and running state from both sides.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Zantrel.Dev.Reference;
using Zantrel.Game.Core;

namespace Zantrel.Dev.Tests;

public sealed class ReferenceTests
{
    private static readonly ComponentReference Reference = ComponentReference.Read(GameContent.Types());

    /// <summary>
    /// Single throws if no component or more than one has the name, so a renamed component fails
    /// loudly in the tests that look it up.
    /// </summary>
    private static ComponentEntry Component(string name) => Reference.Components.Single(c => c.Name == name);

    [Fact]
    public void The_reference_gives_each_setting_its_type_default_and_unit_and_each_component_its_messages()
    {
        var part = Component("Disassemble");
        var slide = part.Settings.Single(s => s.Name == "constrainDirection");
        // Kind and default are compared as the text a reader sees, so a zero vector is "[0, 0, 0]"
        // and an unlimited threshold is "infinity", not a number.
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
        // Sends holds fixed message names, while SendsFrom holds phrases for names that a level
        // supplies through a setting. Equal demands that the phrase is the only one; Contains
        // allows others beside it.
        Assert.Equal(["the names set in `countdownCompleteMessage`"], Component("Clock").SendsFrom);
        Assert.Equal(["\"On\" before the name set in `buttonName`"], Component("ControlUI").SendsFrom);
        Assert.Contains("the names set in `translateMessages`", Component("MessageFilter").SendsFrom);
        Assert.Contains("Sends: `OnLinkedTouch`.", Reference.Markdown());
        Assert.Contains("and the names set in `translateMessages`.", Reference.Markdown());
    }

    /// <summary>A level of one object, as an editor reads its YAML, and whether the schema takes it.</summary>
    public static TheoryData<string, bool> Named => new()
    {
        { """[{"name": "Nut", "LinkedMovement": {"linkedMovementMode": "translation"}}]""", true },
        { """[{"name": "Nut", "LinkedMovement": {"linkedMovementMode": "AbsoluteRotation"}}]""", true },
        { """[{"name": "Nut", "LinkedMovement": {"linkedMovementMode": "translatoin"}}]""", false },
        { """{"name": "Nut", "LinkedMovement": {"linkedMovementMode": "{mode}"}}""", true },
        { """[{"name": "Figure", "layer": "Puppet"}]""", true },
        { """[{"name": "Figure", "layer": 11}]""", true },
        { """[{"name": "Figure", "layer": "Puppett"}]""", false },
        { """[{"name": "Figure", "Ragdoll": {"layer": "Pupet"}}]""", false },
        { """[{"name": "Lever", "MessageFilter": {"allowMessages": ["OnLinkedRotation"], "translateMessages": ["OnLinkedMotor"]}}]""", true },
        { """[{"name": "Lever", "MessageFilter": {"allowMessages": ["OnLinkedTuch"]}}]""", false },
        { """[{"name": "Lever", "MessageFilter": {"allowMessages": ["OnLinkedRotation"], "translateMessages": ["OnLinkedMotr"]}}]""", false },
        // A router hears only some messages: one it never hears cannot be let through.
        { """[{"name": "Lever", "MessageFilter": {"allowMessages": ["OnLinkedToggle"]}}]""", false },
    };

    /// <summary>
    /// Each row pairs a sample with the expected verdict. Most of the refused ones differ from an
    /// accepted name by a letter or two, so a schema that took any string would fail them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Named))]
    public void The_schema_offers_the_names_a_named_value_takes_and_refuses_others(string level, bool taken)
    {
        // The layer names are passed in by the test, so "Puppet" is known only because it is
        // listed here, and "Puppett" is refused.
        var schema = JsonNode.Parse(LevelSchema.Write(Reference, ["Default", "Ignore Raycast", "Puppet"]))!.AsObject();
        Assert.Equal(taken, Takes(schema, schema, JsonNode.Parse(level)));
    }

    /// <summary>Whether <paramref name="value"/> meets <paramref name="rule"/>, for the parts of the schema language the level schema uses.</summary>
    private static bool Takes(JsonObject root, JsonNode? rule, JsonNode? value)
    {
        // A missing rule, or one that is not an object, sets no limit. The calls below lean on
        // this when a then or else branch is absent.
        if (rule is not JsonObject r) return true;
        // Drops the leading "#/" and walks the rest from the root key by key, so "#/a/b" gives
        // root["a"]["b"]. The target alone decides; keywords beside the reference are not read.
        // This is why root is handed down through the recursion.
        if (r["$ref"] is { } to) return Takes(root, to.GetValue<string>()["#/".Length..].Split('/').Aggregate((JsonNode?)root, (n, key) => n![key]), value);
        if (r["anyOf"] is JsonArray any && !any.Any(a => Takes(root, a, value))) return false;
        if (r["allOf"] is JsonArray all && !all.All(a => Takes(root, a, value))) return false;
        // The condition is only a question: failing it selects else and does not refuse the value.
        // The chosen branch gives the final answer, so only anyOf and allOf, tested above, count
        // alongside it.
        if (r["if"] is { } condition) return Takes(root, Takes(root, condition, value) ? r["then"] : r["else"], value);
        if (r["enum"] is JsonArray names && !names.Any(n => JsonNode.DeepEquals(n, value))) return false;
        // Names the value's JSON type. The integer case must come before the fallback, so 11 is
        // "integer" and 0.5 is "number". A JSON null is a C# null in this library, hence the null
        // arm.
        string kind = value switch
        {
            JsonObject => "object",
            JsonArray => "array",
            JsonValue v when v.TryGetValue(out string? _) => "string",
            JsonValue v when v.TryGetValue(out bool _) => "boolean",
            JsonValue v when v.TryGetValue(out int _) => "integer",
            null => "null",
            _ => "number",
        };
        // The type keyword may be one name or a list, and matching any of them is enough. An
        // integer also satisfies "number", but a fraction does not satisfy "integer".
        if (r["type"] is { } type && !(type is JsonArray types ? types.Select(t => t!.GetValue<string>()) : [type.GetValue<string>()])
                .Any(t => t == kind || (t == "number" && kind == "integer")))
            return false;
        // A pattern binds strings only; a number passes it untouched, as the schema language has
        // it.
        if (r["pattern"] is { } pattern && kind == "string" && !Regex.IsMatch(value!.GetValue<string>(), pattern.GetValue<string>())) return false;
        if (value is JsonArray items && r["items"] is { } each && !items.All(i => Takes(root, each, i))) return false;
        // A field with a rule must meet it. A field without one is refused only where
        // additionalProperties is false; when that keyword is absent or is itself an object, the
        // field passes.
        if (value is JsonObject fields && r["properties"] is JsonObject known)
            foreach (var (key, field) in fields)
                if (known[key] is { } fieldRule ? !Takes(root, fieldRule, field) : r["additionalProperties"] is JsonValue open && !open.GetValue<bool>())
                    return false;
        return true;
    }

    [Fact]
    public void Every_shape_generator_is_described_in_the_words_content_uses()
    {
        string markdown = Reference.Markdown();
        // Cuts out the text between the two headings, so rows of other tables are not counted. A
        // missing heading gives an index of -1 and the slice throws.
        string shapes = markdown[markdown.IndexOf("## Shapes", StringComparison.Ordinal)..markdown.IndexOf("## Sounds", StringComparison.Ordinal)];
        var rows = shapes.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)).ToList();
        // A new shape generator changes this count. The check below strips the closing bar and the
        // space before it, so a row ending "a box. |" is tested on "a box." and must end in a full
        // stop.
        Assert.Equal(12, rows.Count);
        // The last cell of each row says what the generator makes.
        Assert.All(rows, r => Assert.True(r.TrimEnd()[..^1].TrimEnd().EndsWith('.'), r));
        // A constant of the code reads as its value, and a section of a loft as the fields it takes.
        Assert.DoesNotContain("CreaseDegrees", shapes);
        Assert.Contains("by more than 35 degrees", shapes);
        Assert.Contains("`sections` list of {`outline` list of [x, y], `z` number}", shapes);
        // The line break is part of the expected text, so wrapping this paragraph differently
        // fails the test even if the words stay the same.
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
        // These names are values the component updates while running. Listing one would offer it
        // to level authors as something to write in YAML.
        Assert.DoesNotContain(Component(component).Settings, s => s.Name == state);
    }

    [Theory]
    [InlineData("Disassemble", "isOptional")]
    [InlineData("LED", "on")]
    [InlineData("CollisionSound", "collisionSound")]
    [InlineData("MouseOrbit", "isFlying")]
    public void A_start_that_levels_set_stays_a_setting(string component, string setting)
    {
        // The other side of the rule above: MouseOrbit keeps isFlying as a setting while its
        // realTime is left out, so a filter that drops too much fails here.
        Assert.Contains(Component(component).Settings, s => s.Name == setting);
    }
}
