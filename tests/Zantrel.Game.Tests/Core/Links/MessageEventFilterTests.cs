/*
 * Checks the three filters that turn a message sent to a scene object into a run of wired event
 * lists. A filter looks up the message name in allowMessages and uses its index to pick a list;
 * the boolean and disassemble filters first choose an array by the value sent. The lists call
 * Board.Mark, so the marks show which lists ran and in what order. MessageEventFilter also answers
 * while its object is switched off, whereas the other two stay silent.
 */
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tests.Core.Links;

public sealed class MessageEventFilterTests
{
    /// <summary>The target of the wired calls: each list marks its own name.</summary>
    private sealed class Board : Component
    {
        /// <summary>
        /// Marks are kept in call order, repeats included, so an extra, missing or misplaced run
        /// changes the result.
        /// </summary>
        public List<string> marks = [];
        public void Mark(string what) => marks.Add(what);
    }

    /// <summary>
    /// Builds a list with one call that finds Mark by its name as text, so renaming that method
    /// means changing the string too.
    /// </summary>
    private static EventList Marks(Board board, string what) =>
        new() { calls = [new EventCall { target = board.Object, method = "Mark", argument = what }] };

    [Fact]
    public void Allowed_messages_run_the_list_at_their_index_and_drop_the_argument()
    {
        using var run = new TestRun();
        var board = new SceneObject("Board").Add<Board>();
        var f = new SceneObject("Filter").Add<MessageEventFilter>();
        // OnGrab appears twice, at 0 and 3. The first place counts: index 3 has no list, yet the
        // message still marks grab.
        f.allowMessages = ["OnGrab", "OnLaunch", "OnExplode", "OnGrab"];
        f.translateMessages = [Marks(board, "grab"), Marks(board, "launch")];

        f.Object.Send("OnGrab", new SceneObject("Holder")); // the holder is dropped
        f.Object.Send("OnLaunch");
        f.Object.Send("OnExplode"); // allowed, but past the lists: nothing runs
        f.Object.Send("OnUnGrab"); // not allowed
        f.Object.Send("OnTriggerExit"); // no handler of that name
        Assert.Equal(["grab", "launch"], board.marks);

        // Switched off, it still answers.
        f.Object.SetActive(false);
        f.Object.Send("OnLaunch");
        Assert.Equal(["grab", "launch", "launch"], board.marks);
    }

    [Fact]
    public void The_boolean_filter_picks_the_list_of_the_switch_state_while_its_own_object_is_on()
    {
        using var run = new TestRun();
        var board = new SceneObject("Board").Add<Board>();
        var parent = new SceneObject("Parent");
        var f = SceneObject.Create("Filter", parent.Transform).Add<MessageEventBooleanFilter>();
        f.allowMessages = ["OnTouch", "OnLinkedTouch"];
        // The unused list sits at index 0 while the message is at index 1, so a wrong index would
        // leave a visible mark.
        f.trueConditionAction = [Marks(board, "unused"), Marks(board, "on")];
        f.falseConditionAction = [Marks(board, "unused")];

        f.Object.Send<bool>("OnLinkedTouch", true);
        f.Object.Send<bool>("OnLinkedTouch", false); // the false lists stop before index 1
        parent.SetActive(false); // a parent's flag does not matter
        f.Object.Send<bool>("OnLinkedTouch", true);
        parent.SetActive(true);
        f.Object.SetActive(false);
        f.Object.Send<bool>("OnLinkedTouch", true);
        Assert.Equal(["on", "on"], board.marks);
    }

    /// <summary>
    /// The state picks the array and the name's index, 1, picks the list. A null mark means nothing
    /// may run, either because the array is too short or because the state, 7, has no array.
    /// </summary>
    [Theory]
    [InlineData(DisassembleState.Assembled, "assembled")]
    [InlineData(DisassembleState.InProgress, null)] // its array is shorter than the name's index
    [InlineData(DisassembleState.Disassembled, "off")]
    [InlineData((DisassembleState)7, null)]
    public void The_disassemble_filter_picks_the_list_of_the_state(DisassembleState state, string? mark)
    {
        using var run = new TestRun();
        var board = new SceneObject("Board").Add<Board>();
        var f = new SceneObject("Filter").Add<MessageEventDisassembleFilter>();
        f.allowMessages = ["OnTouch", "OnLinkedDisassemble"];
        f.assembledConditionAction = [Marks(board, "unused"), Marks(board, "assembled")];
        f.inProgressConditionAction = [Marks(board, "unused")];
        f.disassembledConditionAction = [Marks(board, "unused"), Marks(board, "off")];

        f.Object.Send("OnLinkedDisassemble", state);
        Assert.Equal(mark == null ? [] : [mark], board.marks);

        // The first round's marks are cleared so that the check for silence covers only the send
        // to the switched-off object.
        board.marks.Clear();
        f.Object.SetActive(false);
        f.Object.Send("OnLinkedDisassemble", state);
        Assert.Empty(board.marks);
    }

    [Fact]
    public void The_disassemble_filter_needs_its_name_allowed()
    {
        using var run = new TestRun();
        var board = new SceneObject("Board").Add<Board>();
        var f = new SceneObject("Filter").Add<MessageEventDisassembleFilter>();
        // The list for the state does exist at index 0, so only the missing name can stop it from
        // running.
        f.allowMessages = ["OnLinkedTouch"];
        f.disassembledConditionAction = [Marks(board, "off")];
        f.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        Assert.Empty(board.marks);
    }
}
