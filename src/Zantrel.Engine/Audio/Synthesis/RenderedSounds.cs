using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Zantrel.Engine.Audio.Synthesis;

/// <summary>
/// Long recipes rendered once and kept in the user's cache folder, so a later run reads the clip
/// back in a few milliseconds instead of rendering it again. A file is named after everything
/// that shapes the sound: the recipe's kind and numbers, then the build of the synthesiser, so an
/// edited recipe or a new build renders afresh, and a new build's file replaces the old one's. A
/// file that cannot be read is rendered over.
/// </summary>
internal static class RenderedSounds
{
    private const int Magic = 0x444E535A; // "ZSND"
    private const int FormatVersion = 1;

    /// <summary>The cache file for a recipe in <paramref name="folder"/>.</summary>
    public static string PathFor(SoundRecipe recipe, string folder)
    {
        var text = new StringBuilder(recipe.GetType().FullName);
        foreach (var f in recipe.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            text.Append('|').Append(f.Name).Append('=');
            object? value = f.GetValue(recipe);
            if (value is Array a)
                foreach (object? item in a) text.Append(Convert.ToString(item, CultureInfo.InvariantCulture)).Append(',');
            else text.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        string build = typeof(SoundRecipe).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8];
        return Path.Combine(folder, $"{Hash(text.ToString())}-{build}.pcm");
    }

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..24];

    /// <summary>The user's cache folder for rendered sounds, or null where the system gives none.</summary>
    public static string? Folder()
    {
        string? root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache");
        }
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "Zantrel", "sounds");
    }

    /// <summary>The clip kept at <paramref name="path"/>, or null when there is none or it is damaged.</summary>
    public static AudioClip? Read(string path, string name, int sampleRate)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var reader = new BinaryReader(file);
            if (reader.ReadInt32() != Magic || reader.ReadInt32() != FormatVersion) return null;
            int rate = reader.ReadInt32(), channels = reader.ReadInt32(), count = reader.ReadInt32();
            if (rate != sampleRate || channels is < 1 or > 2 || count < 0 || file.Length - file.Position != count * (long)sizeof(float)) return null;
            var samples = GC.AllocateUninitializedArray<float>(count);
            file.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
            return new AudioClip(name, rate, channels, samples);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Keeps a clip at <paramref name="path"/>: written beside it and moved into place, so a reader never sees half a file.</summary>
    public static void Write(string path, AudioClip clip)
    {
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new BinaryWriter(file))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(clip.SampleRate);
                writer.Write(clip.Channels);
                writer.Write(clip.Samples.Length);
                file.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Samples));
            }
            File.Move(temporary, path, overwrite: true);
            // The same recipe rendered by earlier builds is of no more use.
            string recipe = Path.GetFileName(path).Split('-')[0];
            foreach (string old in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, recipe + "-*.pcm"))
                if (old != path) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only means rendering again next time.
            try
            {
                File.Delete(temporary);
            }
            catch (IOException)
            {
                // Left for the next run to overwrite under another name; nothing reads it.
            }
        }
    }
}
