using System.Buffers.Binary;
using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Content;

/// <summary>The shipped sounds start and end quietly: no offset that thumps when a sound starts, no step at the end that clicks.</summary>
public class SoundFileTests
{
    /// <summary>The 16-bit mono samples of a WAV file, scaled to -1..1.</summary>
    private static float[] Samples(string path)
    {
        var bytes = File.ReadAllBytes(path);
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            if (bytes.AsSpan(at, 4).SequenceEqual("data"u8))
            {
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 8 + 2 * i)) / 32767f;
                return samples;
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    public static TheoryData<string> Sounds => new(GameSounds.All);

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_has_no_offset_and_fades_to_silence_at_its_end(string sound)
    {
        var samples = Samples(Path.Combine(ResourceStore.FindContentRoot(), sound + ".wav"));
        double sum = 0, peak = 0;
        foreach (float s in samples)
        {
            sum += s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        Assert.True(Math.Abs(sum / samples.Length) < 0.001, $"{sound}: mean level {sum / samples.Length:0.0000} of full scale");
        Assert.Equal(0f, samples[^1]);
        // Over the last 2 ms the wave is already under 2 % of its peak: it was faded, not cut.
        int tail = 22050 * 2 / 1000;
        for (int i = samples.Length - tail; i < samples.Length; i++)
            Assert.True(Math.Abs(samples[i]) < 0.02 * peak, $"{sound}: sample {samples.Length - 1 - i} from the end is {samples[i] / peak:0.000} of the peak");
    }
}
