/*
 * Writes small content folders under the temp directory, loads them with a headless runtime and
 * compares the text of the mistakes that the lints report. SceneLints checks one built scene, so
 * BuildScene must run before it; LevelLints takes the loader alone and returns mistakes and
 * warnings apart. The order is the same throughout: write the files, make and enter a Runtime,
 * make the ContentLoader, then lint. Write and LintCleanly hold the parts that several tests
 * share. No state passes between tests, since each makes its own folder and runtime and deletes
 * the folder in a finally block.
 */
using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;

namespace Zantrel.Dev.Tests;

/// <summary>
/// The expected texts are exact, so rewording a lint message means changing them here too. Line
/// numbers count from 1 within the YAML: in "- name: Lamp\n- name: Switch\n  MessageFilter: ..."
/// the filter stands on the third line, hence s.yaml:3. A mistake in a component's setting is
/// placed at that setting's own line where it has one: touchListeners on the fifth line gives
/// s.yaml:5, though its ButtonSwitch opens on the third.
/// </summary>
public sealed class SceneLintTests
{
    /// <summary>A scene, and the first mistake ./dev check must find in it, as it prints it.</summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        {
            "- name: Lamp\n- name: Switch\n  MessageFilter: {allowMessages: [OnLinkedTuch], listeners: [/Lamp]}\n",
            "content/levels/s.yaml:3: a router passes only what it hears, and it does not hear 'OnLinkedTuch'; did you mean 'OnLinkedTouch'?"
        },
        {
            "- name: Switch\n  MessageFilter: {allowMessages: [OnLinkedTouch], translateMessages: [OnLinkedMotr]}\n",
            "content/levels/s.yaml:2: no component answers 'OnLinkedMotr'; did you mean 'OnLinkedMotor'?"
        },
        {
            "- name: Cover\n  Disassemble: {prerequisites: [/Screws]}\n- name: Screws\n  children: [{name: Screw, Disassemble: {}}]\n",
            "content/levels/s.yaml:2: '/Screws' is a prerequisite of '/Cover' but not a part: only a part can come off first"
        },
        {
            "- name: Lid\n  Disassemble: {prerequisites: [/Clip]}\n- name: Clip\n  Disassemble: {prerequisites: [/Hinge]}\n- name: Hinge\n  Disassemble: {prerequisites: [/Lid]}\n",
            "content/levels/s.yaml:2: prerequisites go round in a circle, so none of these parts can ever come off: '/Lid' waits for '/Clip', '/Clip' waits for '/Hinge', '/Hinge' waits for '/Lid'"
        },
        {
            "- name: Box\n  children:\n    - name: Side\n    - name: Side\n",
            "content/levels/s.yaml:4: '/Box' holds two objects named 'Side' (the other at content/levels/s.yaml:3)"
        },
        {
            "- name: Bulb\n  LED: {}\n- name: Pull\n  ButtonToggleSwitch: {toggleListeners: [/Bulb]}\n",
            "content/levels/s.yaml:4: '/Bulb' is in the toggleListeners of '/Pull', which sends it 'OnLinkedToggle', but nothing on it answers that, so the link does nothing: a component that hears it is ButtonSwitchLinked"
        },
        {
            "- name: Harp\n- name: Switch\n  ButtonSwitch:\n    onTranslate: [0, 0, 0.01]\n    touchListeners: [/Harp]\n",
            "content/levels/s.yaml:5: '/Harp' is in the touchListeners of '/Switch', which sends it 'OnLinkedTouch', but nothing on it answers that"
        },
        {
            // A part answers what it sends only to itself; what its listeners carry is what a part hears none of.
            "- name: Cover\n  Disassemble: {}\n- name: Lid\n  Disassemble: {listeners: [/Cover]}\n",
            "content/levels/s.yaml:4: '/Cover' is in the listeners of '/Lid', which sends it 'OnAchievementTracker', 'OnDragStart', 'OnDragStop', 'OnLinkedDisassemble', 'OnLinkedMovement', 'OnLinkedRotation', 'OnLinkedRotationFree', but nothing on it answers any of these"
        },
        {
            // Every part's collision sound has the message, but with no sounds to step through it does nothing with it.
            "- name: Cover\n  Disassemble: {}\n  CollisionSound: {hitMagThreshold: 1.5}\n- name: Lid\n  Disassemble: {listeners: [/Cover]}\n",
            "content/levels/s.yaml:5: '/Cover' is in the listeners of '/Lid', which sends it 'OnAchievementTracker', 'OnDragStart', 'OnDragStop', 'OnLinkedDisassemble', 'OnLinkedMovement', 'OnLinkedRotation', 'OnLinkedRotationFree', but nothing on it answers any of these"
        },
        {
            "- name: Motor\n- name: Lever\n  MessageFilter: {allowMessages: [OnLinkedRotation], translateMessages: [OnLinkedMotor], listeners: [/Motor]}\n",
            "content/levels/s.yaml:3: '/Motor' is in the listeners of '/Lever', which sends it 'OnLinkedMotor', but nothing on it answers that"
        },
        {
            "- name: Shade\n  shape:\n    - {box: [1, 1, 1], material: {color: [1, 0, 0]}}\n    - {sphere: 0.5, material: {color: [0, 1, 0]}}\n  LEDColor: {recursive: false, materialIndex: 5}\n",
            "content/levels/s.yaml:5: '/Shade' has 2 material slots, one for each material of its shapes, numbered from 0, so the LEDColor of '/Shade' has no slot 5: use 0 to 1"
        },
        {
            "- name: Shade\n  shape: {box: [1, 1, 1]}\n  LEDColor: {materialIndex: 1}\n",
            "content/levels/s.yaml:3: LEDColor reads materialIndex only with recursive: false"
        },
        {
            "- name: Cap\n  Disassemble: {constrainDistance: 0.1}\n",
            "content/levels/s.yaml:2: '/Cap' slides 0.1 but has no constrainDirection to slide along, so it can never come off"
        },
        {
            "- name: Door\n  Disassemble:\n    rotationAngle: 90\n",
            "content/levels/s.yaml:3: '/Door' turns 90 degrees but has no rotationDirection to turn about, so it can never come off"
        },
        {
            "- name: Box\n  children:\n    - {name: Shell, Disassemble: {prerequisites: [../Shell]}}\n    - {name: Shell, Disassemble: {}}\n",
            "content/levels/s.yaml:4: '/Box' holds two objects named 'Shell'"
        },
        {
            "- name: Box\n  children:\n    - {name: Lid, Disassemble: {prerequisites: [../Lid]}}\n",
            "content/levels/s.yaml:3: '/Box/Lid' is its own prerequisite, so it can never come off"
        },
        {
            "- name: Cover\n  shape: {box: [1, 0.1, 1], collider: mesh}\n  Disassemble: {}\n",
            "content/levels/s.yaml:1: '/Cover' comes off as part '/Cover' but collides as a mesh, which falls through the floor once loose"
        },
        {
            "- name: Clock\n  Clock: {format: \"HH:mm 'h\"}\n",
            "content/levels/s.yaml:2: 'HH:mm 'h' is not a date and time format"
        },
        {
            "- name: Timer\n  Clock: {clockMode: countdown, format: \"mm:ss\"}\n",
            "content/levels/s.yaml:2: a countdown shows and takes digits only in the format \"mm:ss.ff\", not \"mm:ss\""
        },
        {
            "- name: Key 1\n  SafeKeypad: {myNumber: 1}\n",
            "content/levels/s.yaml:1: '/Key 1' is a key on no keypad"
        },
        {
            "- name: Keypad\n  KeypadEntry: {}\n  children:\n    - name: Key 1\n      DoorKeypad: {myNumber: 1, combination: \"93-08\"}\n",
            "content/levels/s.yaml:5: a code is digits only, and \"93-08\" is not"
        },
        {
            "- name: Keypad\n  KeypadEntry: {digitLimit: 4}\n  children:\n    - name: Key 1\n      SafeKeypad: {myNumber: 1, combination: \"960412\"}\n",
            "content/levels/s.yaml:5: the code has 6 digits but '/Keypad' keeps only 4, so it can never be typed"
        },
        {
            "- name: Keypad\n  KeypadEntry: {}\n  children:\n    - name: Key 1\n      SafeKeypad:\n        myNumber: 1\n        achievementCode: \"48 62\"\n",
            "content/levels/s.yaml:7: a code is digits only, and \"48 62\" is not"
        },
        {
            "- name: Safe\n  KeypadEntry: {}\n  children:\n    - name: Handle\n      Disassemble: {}\n    - name: Key 1\n      SafeKeypad: {myNumber: 1, safeDoorHandle: ../Handle}\n",
            "content/levels/s.yaml:6: the code frees every part under '/Safe', and '/Safe/Handle' is under it"
        },
        {
            "- name: Keypad\n  KeypadEntry: {}\n  children:\n    - name: Key 1\n      DoorKeypad: {myNumber: 12}\n",
            "content/levels/s.yaml:5: a key types one digit, 0 to 9, and 12 is not one"
        },
        {
            "- name: Screen\n  PhoneKeypad: {code: \"12#\", listeners: [/Key 1, /Key 2]}\n- name: Key 1\n  PhoneKeypad: {myNumber: \"1\", listeners: [/Screen]}\n- name: Key 2\n  PhoneKeypad: {myNumber: \"2\", listeners: [/Screen]}\n",
            "content/levels/s.yaml:2: no key of '/Screen' sends '#', so the code \"12#\" can never be typed"
        },
        {
            "- name: Screen\n  PhoneKeypad: {code: \"121\", digitLimit: 2}\n- name: Key 1\n  PhoneKeypad: {myNumber: \"1\", listeners: [/Screen]}\n- name: Key 2\n  PhoneKeypad: {myNumber: \"2\", listeners: [/Screen]}\n",
            "content/levels/s.yaml:2: the code has 3 keys but '/Screen' keeps only 2, so it can never be typed"
        },
        {
            "- name: Door\n  Disassemble: {}\n  SafeDoor: {door: .}\n",
            "content/levels/s.yaml:3: a safe door frees its back panel with it: name the panel in backPanel too"
        },
        {
            "- name: Card\n  Image: {picture: ../levels/s}\n",
            "content/levels/s.yaml:2: the picture '../levels/s' cannot be shown: '../levels/s.png' climbs out with '..'; files must lie inside the pictures folder"
        },
        {
            "- name: Card\n  Image: {picture: /etc/hostname}\n",
            "content/levels/s.yaml:2: the picture '/etc/hostname' cannot be shown: '/etc/hostname.png' is an absolute path"
        },
    };

    /// <summary>
    /// Runs once per row of Mistakes. Several rows sit just past a limit, so they pin where the
    /// limit lies: a code of 6 digits against digitLimit 4, materialIndex 5 where two shapes give
    /// slots 0 to 1, myNumber 12 where a key types 0 to 9. The two LEDColor rows belong together:
    /// the slot is checked with recursive: false, and without it materialIndex is itself the
    /// mistake.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Check_finds_the_mistake_at_its_line(string scene, string expected)
    {
        // The Guid gives each row a directory of its own, so runs side by side cannot meet. The
        // last part is named content because the expected messages begin with content/ and
        // LintCleanly passes the loader no label.
        string folder = Path.Combine(Path.GetTempPath(), "zantrel-lint-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        // The name must stay s.yaml: LintCleanly builds the level "s", and the expected texts name
        // that path.
        File.WriteAllText(Path.Combine(folder, "levels", "s.yaml"), scene);
        try
        {
            // Fails first if loading reports an error, so every scene in the table must be one
            // that the loader accepts and the lints alone object to.
            var found = LintCleanly(folder);
            // Compares the first finding, and just its beginning. A row may therefore stop early,
            // as the one for two objects named 'Shell' does before the part that says where the
            // other is, and a scene may have further findings after the first. A lint that starts
            // to report ahead of the expected one breaks the row. The count is tested first so
            // that an empty list fails with this message and not with an index error.
            Assert.True(found.Count > 0 && found[0].StartsWith(expected, StringComparison.Ordinal), $"expected '{expected}', found:\n{string.Join('\n', found)}");
        }
        finally
        {
            // The parent of content is the Guid directory, so deleting it takes away everything
            // this row made. LintCleanly has already disposed its runtime by then.
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    /// <summary>
    /// Covers both places where a picture is named: the menu picture of a level, found by the name
    /// level-a.png, and the picture of an Image component. The test needs a system that lets it
    /// create symbolic links; on Windows that takes a special right or developer mode.
    /// </summary>
    [Fact]
    public void A_picture_linked_out_of_the_pictures_folder_is_a_mistake_at_its_line_on_a_card_and_in_a_scene()
    {
        string top = Path.Combine(Path.GetTempPath(), "zantrel-lint-" + Guid.NewGuid().ToString("N"));
        // Content lies one level below top, which leaves room for a file that is outside the
        // content folder yet still deleted with the rest.
        string folder = Path.Combine(top, "content");
        var files = new Dictionary<string, string>
        {
            ["templates/level.yaml"] = "parameters: {number: 0}\nname: Level\n",
            ["levels/a.yaml"] = "- use: level\n  with: {number: 0}\n- name: Card\n  Image: {picture: away}\n",
            ["levels/b.yaml"] = "- use: level\n  with: {number: 1}\n",
        };
        // Must come before the next line, because writing the content files is what creates top.
        Write(folder, files);
        // An empty file is enough, since the expected mistakes are about where the links lead and
        // not about what the picture holds.
        File.WriteAllText(Path.Combine(top, "secret.png"), "");
        // Write makes folders just for the files it is given, and none of them lies in pictures,
        // so the links need this folder made first.
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        // Both links point at the same outside file. Level b gets no link, which makes it the case
        // of a picture that is missing, a warning, beside one that leads out, a mistake.
        foreach (var link in new[] { "level-a.png", "away.png" })
            File.CreateSymbolicLink(Path.Combine(folder, "pictures", link), Path.Combine(top, "secret.png"));
        try
        {
            // The scope is disposed before the runtime, in reverse order of declaration, and both
            // before the finally block deletes the folder they worked from.
            using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
            using var scope = runtime.Enter();
            var loader = new ContentLoader(runtime, folder, GameContent.Types());

            var (mistakes, warnings) = LevelLints.Check(loader);
            var found = new SceneLints(loader).Check(loader.BuildScene("a"));

            Assert.Equal(["content/levels/a.yaml:2: level 'a' cannot show its menu picture: 'level-a.png' leads out of the pictures folder through a link"], mistakes);
            Assert.StartsWith("content/levels/b.yaml:2: warning: level 'b' has no menu picture", Assert.Single(warnings), StringComparison.Ordinal);
            Assert.Equal(["content/levels/a.yaml:4: the picture 'away' cannot be shown: 'away.png' leads out of the pictures folder through a link"], found);
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }

    /// <summary>
    /// Both Relief objects come from block.yaml, and just the second is given a Disassemble. That
    /// one scene therefore holds three mistakes: a doubled name, a part that collides as a mesh,
    /// and a prerequisite path that also matches an object that is no part.
    /// </summary>
    [Fact]
    public void Objects_made_from_a_template_are_reported_at_the_level_line_that_uses_it()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zantrel-lint-" + Guid.NewGuid().ToString("N"), "content");
        var files = new Dictionary<string, string>
        {
            ["templates/block.yaml"] = "name: Block\nshape: {box: [0.1, 0.1, 0.1], collider: mesh}\n",
            ["levels/s.yaml"] = "- name: Lamp\n  children:\n    - {name: Relief, use: block}\n    - name: Relief\n      use: block\n      Disassemble: {constrainDirection: [0, 1, 0], constrainDistance: 0.1}\n"
                                + "    - name: Flex\n      Disassemble: {constrainDirection: [0, 1, 0], constrainDistance: 0.1, prerequisites: [../Relief]}\n",
        };
        Write(folder, files);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
            using var scope = runtime.Enter();
            var loader = new ContentLoader(runtime, folder, GameContent.Types());
            // The loader's errors are not asserted here; the test looks at the findings alone.
            var found = new SceneLints(loader).Check(loader.BuildScene("s")).ToList();

            // Looks for each message by itself, so the order in which the lints report does not
            // matter here.
            Assert.Contains("content/levels/s.yaml:4: '/Lamp' holds two objects named 'Relief' (the other at content/levels/s.yaml:3); a path finds both, so give each its own name", found);
            Assert.Contains(found, f => f.StartsWith("content/levels/s.yaml:4: '/Lamp/Relief' comes off as part '/Lamp/Relief' but collides as a mesh", StringComparison.Ordinal));
            // ../Relief from Flex reaches both objects of that name. The first has no Disassemble
            // and causes the mistake; the added hint tells the reader that the second would have
            // served, so the cause is the shared name.
            Assert.Contains("content/levels/s.yaml:8: '/Lamp/Relief' is a prerequisite of '/Lamp/Flex' but not a part: only a part can come off first; "
                            + "another object there is named 'Relief' too, and it is a part: give each its own name", found);
            // Someone who reads a finding should be sent to the level, so the template's path may
            // not appear in any of them.
            Assert.DoesNotContain(found, f => f.Contains("templates/block.yaml", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    /// <summary>
    /// Six of the seven levels are wrong. Kite, with 50, is the one that must not be reported,
    /// which shows that the range includes its upper end, while 51 and -1 fall outside. The
    /// template's default of 0 does not count as a number given, so moth is reported although
    /// number has a value.
    /// </summary>
    [Fact]
    public void A_level_number_another_level_has_one_the_records_cannot_hold_or_none_is_a_mistake_at_each_level_s_line()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zantrel-lint-" + Guid.NewGuid().ToString("N"), "content");
        var files = new Dictionary<string, string>
        {
            ["templates/level.yaml"] = "parameters: {number: 0}\nname: Level\n",
            ["levels/lamp.yaml"] = "- use: level\n  with: {number: 3}\n",
            ["levels/vase.yaml"] = "- use: level\n  with: {number: 3}\n",
            ["levels/bell.yaml"] = "- use: level\n  with: {number: 51}\n",
            ["levels/drum.yaml"] = "- use: level\n  with: {number: -1}\n",
            ["levels/kite.yaml"] = "- use: level\n  with: {number: 50}\n",
            ["levels/aloe.yaml"] = "# Aloe: a pot.\n- use: level\n  with: {number: 3}\n",
            ["levels/moth.yaml"] = "# Moth: no number.\n\n- use: level\n  with: {title: Moth}\n",
        };
        Write(folder, files);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
            using var scope = runtime.Enter();
            var loader = new ContentLoader(runtime, folder, GameContent.Types());

            // The warnings are dropped because this folder has no pictures, and a missing menu
            // picture is a warning.
            var (mistakes, _) = LevelLints.Check(loader);

            // Sorted by ordinal order so that the result does not depend on the order in which
            // levels are visited; a new entry must be put at its sorted place. Three levels share
            // the number 3 and give three mistakes, each at its own file and naming the other two
            // in alphabetical order.
            Assert.Equal(
                [
                    "content/levels/aloe.yaml:3: level 'aloe' has the number 3, as 'lamp' and 'vase' have: records are kept by number, so each level needs its own",
                    "content/levels/bell.yaml:2: level 'bell' has the number 51; level numbers run from 0 to 50, as the records keep them",
                    "content/levels/drum.yaml:2: level 'drum' has the number -1; level numbers run from 0 to 50, as the records keep them",
                    "content/levels/lamp.yaml:2: level 'lamp' has the number 3, as 'aloe' and 'vase' have: records are kept by number, so each level needs its own",
                    "content/levels/moth.yaml:3: level 'moth' gives its 'level' no number, so the menu cannot place its card: add with: {number: N}",
                    "content/levels/vase.yaml:2: level 'vase' has the number 3, as 'aloe' and 'lamp' have: records are kept by number, so each level needs its own",
                ],
                mistakes.Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    /// <summary>
    /// The folder on disk is a temp directory, but messages must show the path the user would type.
    /// The second half concerns a level whose YAML cannot be read: the loader reports it, and
    /// LevelLints must add neither a mistake nor a warning of its own.
    /// </summary>
    [Fact]
    public void A_level_kept_elsewhere_is_named_by_its_folder_and_a_broken_one_gets_no_second_mistake()
    {
        string top = Path.Combine(Path.GetTempPath(), "zantrel-lint-" + Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(top, "mine");
        // The tab stands before "at" on the sixth line of broken.yaml, which is the line the
        // loader's error must name. Its number, 4, differs from lamp's, so a clash of numbers
        // cannot be the reason for a mistake.
        var files = new Dictionary<string, string>
        {
            ["templates/level.yaml"] = "parameters: {number: 0}\nname: Level\n",
            ["levels/lamp.yaml"] = "- use: level\n  with: {number: 3}\n",
            ["levels/broken.yaml"] = "- use: level\n  with: {number: 4}\n- name: A\n  children:\n    - name: B\n\t  at: [0, 0, 0]\n",
        };
        Write(folder, files);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
            using var scope = runtime.Enter();
            // The label takes the place of the real folder in messages: the error below begins
            // with ../away/mine and not with the temp path.
            var loader = new ContentLoader(runtime, folder, GameContent.Types(), label: "../away/mine");

            // The second argument ends up at the end of the suggested command, so its leading
            // space is needed to part it from --no-interface.
            var (mistakes, warnings) = LevelLints.Check(loader, " --content ../away/mine");

            Assert.Empty(mistakes);
            // Read after the lint has run, so a second report of the broken file among the
            // loader's errors would fail here too.
            Assert.Equal("../away/mine/levels/broken.yaml:6: broken YAML: a tab indents this line; indent with spaces only", Assert.Single(loader.Errors.All).ToString());
            // The one warning is about lamp, which has no menu picture; the command it suggests
            // must carry the label both in the picture's path and in --content.
            Assert.EndsWith("make it with ./dev shot lamp ../away/mine/pictures/level-lamp.png --size 544x348 --no-interface --content ../away/mine", Assert.Single(warnings), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }

    /// <summary>
    /// The passing counterpart of the rows in Mistakes about prerequisites: the Screw is a part,
    /// waits for nothing, and is reached from Cover by the pattern /Screw*. Cover has a box shape
    /// without collider: mesh, so the lint about loose meshes stays silent as well.
    /// </summary>
    [Fact]
    public void Parts_whose_prerequisites_are_parts_in_no_circle_pass()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zantrel-lint-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        File.WriteAllText(Path.Combine(folder, "levels", "s.yaml"),
            "- name: Cover\n  shape: {box: [1, 0.1, 1]}\n  Disassemble: {prerequisites: [/Screw*]}\n- name: Screw\n  Disassemble: {}\n  row: {count: 2, step: [0.2, 0, 0]}\n");
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
            using var scope = runtime.Enter();
            var loader = new ContentLoader(runtime, folder, GameContent.Types());
            // An empty result here covers all the scene lints, so a new lint that objects to this
            // plain scene fails the test.
            Assert.Empty(new SceneLints(loader).Check(loader.BuildScene("s")));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    /// <summary>
    /// The counterpart of the row in Mistakes where a CollisionSound with just hitMagThreshold
    /// counts as hearing nothing. Here collisionSounds has one entry, and that is enough for
    /// '/Pane' to be a listener that answers '/Frame'.
    /// </summary>
    [Fact]
    public void A_collision_sound_with_sounds_to_step_through_hears_a_linked_part_come_off()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zantrel-lint-" + Guid.NewGuid().ToString("N"), "content");
        // The sound is written too, so that the name tick in the level has a file behind it.
        Write(folder, new Dictionary<string, string>
        {
            ["sounds/tick.yaml"] = "strike: {material: metal, frequency: 2000, ratios: [1], decay: 0.2}\n",
            ["levels/s.yaml"] = "- name: Pane\n  Disassemble: {}\n  CollisionSound: {collisionSound: tick, collisionSounds: [tick]}\n- name: Frame\n  Disassemble: {listeners: [/Pane]}\n",
        });
        try
        {
            Assert.Empty(LintCleanly(folder));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    /// <summary>The lints of the level "s" in a content folder, which must load without a mistake of its own.</summary>
    private static List<string> LintCleanly(string folder)
    {
        // Both are disposed on return, so a caller may delete the folder straight afterwards.
        using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
        using var scope = runtime.Enter();
        var loader = new ContentLoader(runtime, folder, GameContent.Types());
        var built = loader.BuildScene("s");
        // Stops before linting when the scene itself did not load, and shows the loader's own
        // text, so that a slip in a test's YAML is not taken for a lint result.
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        // Copied into a list while the runtime is still alive; the caller gets plain strings that
        // do not depend on it.
        return [.. new SceneLints(loader).Check(built)];
    }

    /// <summary>Writes a small content folder of the given files, each by its path in the folder.</summary>
    private static void Write(string folder, Dictionary<string, string> files)
    {
        foreach (var (name, text) in files)
        {
            // Names such as levels/a.yaml contain a folder, which must exist before the file is
            // written. CreateDirectory makes all missing parents and does nothing when the folder
            // is there, so several files may share one.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
            File.WriteAllText(Path.Combine(folder, name), text);
        }
    }
}
