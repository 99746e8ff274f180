/*
 * Renders sound recipes to sample data and judges that data by arithmetic: length, peak, loudness,
 * offset, the step across a loop's seam and the strength of single frequencies. Two theories take
 * their recipes from static tables, so a new recipe is covered by adding a row. The last test
 * leaves pure rendering and goes through the disk cache: a path made from the recipe, a write,
 * then reads that succeed or give null. It works in a temporary folder of its own and removes it
 * at the end.
 */
using Zantrel.Engine.Audio.Synthesis;

namespace Zantrel.Engine.Tests.Audio;

public sealed class SynthesiserTests
{
    /// <summary>
    /// The last two numbers are the bounds on length. They are equal where the recipe's own length
    /// settles it, as with glass at 0.4 s; the struck sounds with bounces or a decay get a range,
    /// such as 0.6 to 0.9 s for the screw.
    /// </summary>
    public static TheoryData<string, SoundRecipe, float, float> Recipes => new()
    {
        // name, recipe, shortest and longest length in seconds
        { "screw", new StrikeRecipe { frequency = 2300, hardness = 0.8f, decay = 0.5f, bounces = 4 }, 0.6f, 0.9f },
        { "panel", new StrikeRecipe { frequency = 260, decay = 1.4f }, 1.4f, 1.6f },
        { "knock", new StrikeRecipe { material = StrikeMaterial.Wood, frequency = 380 }, 0.1f, 0.3f },
        { "glass", new StrikeRecipe { material = StrikeMaterial.Glass, frequency = 1300, length = 0.4f }, 0.4f, 0.4f },
        { "whoosh", new NoiseRecipe { length = 0.7f, attack = 0.3f, filter = NoiseFilter.BandPass, cutoffStart = 350, cutoffEnd = 1600 }, 0.7f, 0.7f },
        { "explosion", new NoiseRecipe { length = 3f, attack = 0.004f, decay = 1.3f, colour = NoiseColour.Brown, cutoffStart = 5000, cutoffEnd = 250, rumble = 0.8f, crackle = 0.5f }, 3f, 3f },
        { "engine", new EngineRecipe { rpm = 900, length = 1f }, 0.9f, 1.1f },
        { "switch", new ClickRecipe { clicks = 2, gap = 0.06f }, 0.06f, 0.1f },
        { "music", new MusicRecipe { seconds = 30, tempo = 90 }, 20f, 40f },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Recipes_render_finite_audible_unclipped_sound_of_the_expected_length(string name, SoundRecipe recipe, float shortest, float longest)
    {
        var clip = recipe.Render(name);
        Assert.Equal(name, clip.Name);
        // The extra 0.01 s keeps rounding to whole samples from failing a row whose bounds are
        // equal: glass passes from 0.39 to 0.41 s.
        Assert.InRange(clip.Length, shortest - 0.01f, longest + 0.01f);
        Assert.All(clip.Data, s => Assert.True(float.IsFinite(s)));
        // The peak has to match the recipe's own to three decimals, so a clip that is too quiet
        // fails here as well as one that is too loud.
        Assert.Equal(recipe.peak, clip.Peak(), 3);
        // A lone spike could satisfy the peak check, so the root mean square asks for energy over
        // the whole clip. Squaring in double keeps small samples from being lost in the sum.
        double rms = Math.Sqrt(clip.Data.Average(s => (double)s * s));
        Assert.True(rms > 0.01, $"{name} is nearly silent: rms {rms}");
        // No offset: positional sounds must swing about zero or they thump when they stop.
        Assert.True(Math.Abs(clip.Data.Average()) < 0.01, $"{name} has an offset of {clip.Data.Average()}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_sound_and_another_seed_another()
    {
        var a = new StrikeRecipe { seed = 4, bounces = 2 }.Render("a");
        var b = new StrikeRecipe { seed = 4, bounces = 2 }.Render("b");
        var c = new StrikeRecipe { seed = 5, bounces = 2 }.Render("c");
        // The two clips differ in name alone, so equal samples also show that the name plays no
        // part in the sound.
        Assert.Equal(a.Data, b.Data);
        Assert.NotEqual(a.Data, c.Data);
    }

    /// <summary>
    /// The noise keeps its cutoff at 1200 from start to end, because a sweep would make the end
    /// sound unlike the beginning.
    /// </summary>
    public static TheoryData<SoundRecipe> Loops => new()
    {
        new EngineRecipe { rpm = 1400, cylinders = 6 },
        new NoiseRecipe { length = 1f, loop = true, filter = NoiseFilter.BandPass, cutoffStart = 1200, cutoffEnd = 1200, flutterRate = 30 },
        new MusicRecipe { seconds = 20, tempo = 100 },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_run_from_their_end_into_their_start_without_a_seam(SoundRecipe recipe)
    {
        var clip = recipe.Render("loop");
        int ch = clip.Channels;
        float[] d = clip.Data;
        float typical = 0f;
        // Channels are interleaved, so the previous sample of the same channel lies ch places
        // back. The largest such step is the yardstick for the seam.
        for (int i = ch; i < d.Length; i++) typical = MathF.Max(typical, MathF.Abs(d[i] - d[i - ch]));
        for (int c = 0; c < ch; c++)
        {
            // Compares the first frame with the last, channel by channel. In stereo, channel 1
            // sets d[1] against d[d.Length - 1].
            float seam = MathF.Abs(d[c] - d[d.Length - ch + c]);
            Assert.True(seam <= typical, $"seam {seam} against the largest step inside {typical}");
        }
    }

    [Fact]
    public void An_engine_loop_fires_at_the_rate_its_rpm_and_cylinders_give()
    {
        // With noise, clatter and unevenness at zero, the regular firing is left to dominate the
        // measurement.
        var clip = new EngineRecipe { rpm = 1200, cylinders = 4, noise = 0f, clatter = 0f, unevenness = 0f }.Render("engine");
        // Four-stroke, four cylinders: two firings a revolution, 40 a second at 1200 rpm.
        float[] d = clip.Data;
        int rate = clip.SampleRate;
        double best = 0;
        float bestHz = 0;
        // Tries whole frequencies from 20 to 80 Hz, an octave either side of the expected 40.
        // Steps of 1 are exact in float, so the result can be compared for equality.
        for (float hz = 20; hz <= 80; hz += 1)
        {
            // Correlating with both a cosine and a sine makes re * re + im * im independent of
            // where in its cycle the clip begins.
            double re = 0, im = 0;
            for (int i = 0; i < d.Length; i++)
            {
                re += d[i] * Math.Cos(2 * Math.PI * hz * i / rate);
                im += d[i] * Math.Sin(2 * Math.PI * hz * i / rate);
            }
            if (re * re + im * im > best) (best, bestHz) = (re * re + im * im, hz);
        }
        Assert.Equal(40f, bestHz);
    }

    [Theory]
    [InlineData("frequency")]
    [InlineData("bounceDecay")]
    public void A_field_out_of_range_is_named_in_the_error(string field)
    {
        var recipe = new StrikeRecipe();
        if (field == "frequency") recipe.frequency = -5f;
        else recipe.bounceDecay = 1.5f;
        // Setting the field does not throw; the check comes with Render, and the field's name
        // arrives as ParamName.
        var e = Assert.Throws<ArgumentException>(() => recipe.Render("bad"));
        Assert.Equal(field, e.ParamName);
        Assert.StartsWith(field + " must", e.Message);
    }

    [Fact]
    public void Every_kind_name_makes_a_recipe()
    {
        foreach (var (kind, type) in SoundRecipe.Kinds)
        {
            var recipe = (SoundRecipe)Activator.CreateInstance(type)!;
            Assert.True(recipe.GetType().GetFields().All(f => f.IsPublic && char.IsLower(f.Name[0])), kind);
        }
    }

    [Fact]
    public void A_rendered_piece_is_kept_under_a_name_of_its_numbers_and_read_back_whole()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rendered-" + Guid.NewGuid().ToString("N"));
        try
        {
            var recipe = new MusicRecipe { seconds = 5, tempo = 120 };
            string path = RenderedSounds.PathFor(recipe, folder);
            Assert.Equal(path, RenderedSounds.PathFor(new MusicRecipe { seconds = 5, tempo = 120 }, folder));
            Assert.NotEqual(path, RenderedSounds.PathFor(new MusicRecipe { seconds = 5, tempo = 121 }, folder));
            Assert.NotEqual(path, RenderedSounds.PathFor(new MusicRecipe { seconds = 5, tempo = 120, progression = [1, 4] }, folder));
            // Nothing has been written yet, and a missing file is answered with null, not an
            // exception.
            Assert.Null(RenderedSounds.Read(path, "piece", recipe.sampleRate));

            // What an earlier build kept for the same recipe goes when this build keeps its own.
            string earlier = Path.Combine(folder, Path.GetFileName(path).Split('-')[0] + "-00000000.pcm");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(earlier, [1, 2, 3]);
            var clip = recipe.Render("piece");
            RenderedSounds.Write(path, clip);
            // The planted file shares the part of the name before the first '-', and Write removes
            // it on that account without needing valid contents.
            Assert.False(File.Exists(earlier));
            var back = RenderedSounds.Read(path, "piece", recipe.sampleRate);
            Assert.NotNull(back);
            Assert.Equal(clip.Channels, back.Channels);
            Assert.True(clip.Samples.SequenceEqual(back.Samples));
            // The file is intact here, but it is refused because the caller asks for another
            // sample rate.
            Assert.Null(RenderedSounds.Read(path, "piece", 22050));

            // A file cut short is not taken for a clip.
            using (var file = new FileStream(path, FileMode.Open)) file.SetLength(file.Length - 6);
            Assert.Null(RenderedSounds.Read(path, "piece", recipe.sampleRate));
        }
        finally
        {
            // The test can fail before the folder is made, and Delete would then throw and hide
            // the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
