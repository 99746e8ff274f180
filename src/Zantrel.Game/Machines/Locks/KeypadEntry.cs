using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Machines.Locks;

/// <summary>
/// What has been typed on one keypad: the last <see cref="digitLimit"/> digits its keys sent, as
/// they were typed, leading zeros and all. It sits on the keypad, above its keys, and lives as long
/// as the level does, so a level loaded again starts with nothing typed. What is typed is never
/// written to the log.
/// </summary>
public sealed class KeypadEntry : Component
{
    /// <summary>The most digits kept; the oldest go first. At least as many as the longest code the keys look for.</summary>
    public int digitLimit = 4;

    /// <summary>A code has been typed that opened what the keypad locks; its keys have done their work.</summary>
    public bool unlocked;

    /// <summary>The digits kept, oldest first.</summary>
    public string Typed { get; private set; } = "";

    /// <summary>Adds what a key sends and returns the digits kept.</summary>
    public string Type(string digits)
    {
        string all = Typed + digits;
        int keep = Math.Max(1, digitLimit);
        Typed = all.Length > keep ? all[^keep..] : all;
        return Typed;
    }

    /// <summary>
    /// Whether the last digits typed are <paramref name="code"/>, digit for digit: "0427" is not
    /// opened by "427". An empty code is never typed.
    /// </summary>
    public bool Matches(string? code) => !string.IsNullOrEmpty(code) && Typed.EndsWith(code, StringComparison.Ordinal);

    /// <summary>A code is one or more of the digits 0 to 9 and nothing else; a keypad whose code is not one never opens.</summary>
    public static bool IsCode(string? code) => !string.IsNullOrEmpty(code) && code.All(char.IsAsciiDigit);
}
