using System.Text.RegularExpressions;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Locks;

namespace Zantrel.Dev.Playtest;

/// <summary>
/// Codes: when nothing more can be pulled, the player reads the numbers written about the level
/// (a note, a sticker) and types each one on a keypad, tapping the keys whose printed digits spell
/// it, as a player would. Each number is tried once on each keypad.
/// </summary>
public sealed partial class LevelPlayer
{
    private readonly HashSet<(KeypadEntry Keypad, string Code)> triedCodes = [];

    /// <summary>Types one number not yet tried on a keypad; false when none is left to try.</summary>
    private bool TryCode()
    {
        var written = WrittenNumbers();
        foreach (var keypad in Keypads())
        {
            var keys = Keys(keypad);
            foreach (string code in written)
            {
                if (!code.All(keys.ContainsKey) || !triedCodes.Add((keypad, code))) continue;
                trace?.Invoke($"{report.Scene}: frame {frames}: types a number written in the level on {keypad.Object.Path}");
                foreach (char digit in code)
                    if (!TapKey(keys[digit])) return true;
                // Whatever the code sets going (a lock's delay, a door) has its moment.
                Frames(90);
                return true;
            }
        }
        return false;
    }

    private IEnumerable<KeypadEntry> Keypads()
    {
        var all = new List<KeypadEntry>();
        foreach (var root in runtime.Scenes.Active.Roots) root.GetAllInChildren(all);
        return all.Where(k => k.Alive && k.Object.ActiveInHierarchy);
    }

    /// <summary>The keys on the keypad that are still on it, by the digit printed on each.</summary>
    private static Dictionary<char, Disassemble> Keys(KeypadEntry keypad)
    {
        var keys = new Dictionary<char, Disassemble>();
        foreach (var label in keypad.Object.GetAllInChildren<TextMesh>())
        {
            if (label.text.Trim() is not [var digit] || !char.IsAsciiDigit(digit)) continue;
            if (label.Object.GetInParent<Disassemble>() is { } key && key.Alive && key.GetDisassembleState() == DisassembleState.Assembled)
                keys.TryAdd(digit, key);
        }
        return keys;
    }

    /// <summary>Numbers of three to eight digits written on anything in the level but a keypad's own keys.</summary>
    private List<string> WrittenNumbers()
    {
        var texts = new List<TextMesh>();
        foreach (var root in runtime.Scenes.Active.Roots) root.GetAllInChildren(texts);
        return [.. texts.Where(t => t.Alive && t.Object.ActiveInHierarchy && t.Object.GetInParent<KeypadEntry>() == null)
            .SelectMany(t => Number().Matches(t.text).Select(m => m.Value)).Distinct()];
    }

    [GeneratedRegex(@"(?<!\d)\d{3,8}(?!\d)")]
    private static partial Regex Number();

    /// <summary>Looks at the key and taps it once; false when no view shows it or the level ran out of frames.</summary>
    private bool TapKey(Disassemble key)
    {
        var shape = PartShape.Of(key, key.Transform.LocalRotation);
        if (shape == null) return false;
        foreach (var view in ViewSearch.Around(shape, camera!.Transform.Position, camera.nearClip, static _ => 0f, IsCameraPart, []))
        {
            Place(view);
            if (!Aimed(key, Centre, ties: false, out _, out _)) continue;
            while (frames - lastTap < FramesBetweenTaps)
                if (!Frame()) return false;
            if (!Frame(InputEvent.MouseMoved(Centre), InputEvent.MouseButton(MouseButton.Left, true, Centre), InputEvent.MouseButton(MouseButton.Left, false, Centre)))
                return false;
            lastTap = frames;
            return Frames(2);
        }
        return false;
    }
}
