namespace Zantrel.Engine.Input;

/// <summary>
/// The named controller buttons that <see cref="InputSystem.Button(string)"/> knows, and the
/// controls under them (on any connected controller).
/// </summary>
public static class ButtonNames
{
    /// <summary>The right trigger or the lowest face button.</summary>
    public const string MainTrigger = "MainTrigger";

    /// <summary>The right shoulder button.</summary>
    public const string TopTrigger = "TopTrigger";

    /// <summary>The direction pad's left.</summary>
    public const string WeaponLeft = "WeaponLeft";

    /// <summary>The direction pad's right.</summary>
    public const string WeaponRight = "WeaponRight";

    /// <summary>The direction pad's up.</summary>
    public const string WeaponUp = "WeaponUp";

    /// <summary>The direction pad's down.</summary>
    public const string WeaponDown = "WeaponDown";
}
