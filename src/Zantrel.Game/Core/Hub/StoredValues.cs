using Zantrel.Engine.Platform;

namespace Zantrel.Game.Core.Hub;

/// <summary>
/// Bools and arrays in a store that holds only ints, floats and strings. A bool is the int 1 or 0;
/// an array is the text of <see cref="ArrayCodec"/>. Damaged arrays are logged and read as empty,
/// so a bad file costs the player their records but never the game.
/// </summary>
public sealed class StoredValues(Preferences store, RunLog log)
{
    public Preferences Store => store;

    public void SetBool(string key, bool value) => store.SetInt(key, value ? 1 : 0);

    public bool GetBool(string key, bool fallback) => store.HasKey(key) ? store.GetInt(key) == 1 : fallback;

    /// <summary>A float that is not a number would poison every use of the setting, so it reads as the default.</summary>
    public float GetFloat(string key, float fallback)
    {
        float v = store.GetFloat(key, fallback);
        return float.IsNaN(v) ? fallback : v;
    }

    /// <summary>Writes the array; an empty one is refused and logged, and the stored value stays.</summary>
    public bool SetIntArray(string key, int[] values)
    {
        if (values.Length == 0) return RefuseEmpty("Int32", key);
        store.SetString(key, ArrayCodec.Encode(values));
        return true;
    }

    public bool SetFloatArray(string key, float[] values)
    {
        if (values.Length == 0) return RefuseEmpty("Float", key);
        store.SetString(key, ArrayCodec.Encode(values));
        return true;
    }

    public bool SetBoolArray(string key, bool[] values)
    {
        if (values.Length == 0)
        {
            log.Error("The bool array cannot have 0 entries when setting " + key);
            return false;
        }
        store.SetString(key, ArrayCodec.Encode(values));
        return true;
    }

    /// <summary>The stored array, or an empty one when it is absent or damaged.</summary>
    public int[] GetIntArray(string key)
    {
        if (!store.HasKey(key)) return [];
        return Checked(ArrayCodec.Decode(store.GetString(key), out int[] values), key, "Int32") ? values : [];
    }

    /// <summary><paramref name="size"/> copies of <paramref name="fallback"/> when absent; otherwise as <see cref="GetIntArray(string)"/>.</summary>
    public int[] GetIntArray(string key, int fallback, int size) => store.HasKey(key) ? GetIntArray(key) : Filled(fallback, size);

    public float[] GetFloatArray(string key)
    {
        if (!store.HasKey(key)) return [];
        return Checked(ArrayCodec.Decode(store.GetString(key), out float[] values), key, "Float") ? values : [];
    }

    public float[] GetFloatArray(string key, float fallback, int size) => store.HasKey(key) ? GetFloatArray(key) : Filled(fallback, size);

    public bool[] GetBoolArray(string key)
    {
        if (!store.HasKey(key)) return [];
        var status = ArrayCodec.Decode(store.GetString(key), out bool[] values);
        if (status == ArrayDecode.Short)
        {
            // Written back as it now reads, so the next start says nothing of it.
            log.Warning($"Preferences: '{key}' counts more flags than it holds; the {values.Length} it holds are kept.");
            if (values.Length > 0) store.SetString(key, ArrayCodec.Encode(values));
            return values;
        }
        return Checked(status, key, "boolean") ? values : [];
    }

    public bool[] GetBoolArray(string key, bool fallback, int size) => store.HasKey(key) ? GetBoolArray(key) : Filled(fallback, size);

    private bool RefuseEmpty(string typeName, string key)
    {
        log.Error("The " + typeName + " array cannot have 0 entries when setting " + key);
        return false;
    }

    private bool Checked(ArrayDecode status, string key, string typeName)
    {
        switch (status)
        {
            case ArrayDecode.Corrupt:
                log.Error("Corrupt preference file for " + key);
                return false;
            case ArrayDecode.WrongType:
                log.Error(key + " is not a " + typeName + " array");
                return false;
            default:
                return true;
        }
    }

    private static T[] Filled<T>(T value, int size)
    {
        var a = new T[Math.Max(size, 0)];
        Array.Fill(a, value);
        return a;
    }
}
