using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The game's sounds, made from sine and triangle tones at start-up: no sound files to ship or lose.
/// Each note rises in a few milliseconds and fades out, so nothing clicks at its edges.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static float[] Samples(SoundCue cue) => cue switch
    {
        SoundCue.Press => Note(1750, 0.022, 0.30, sine: true),
        SoundCue.Right => [.. Note(660, 0.07, 0.45, sine: true), .. Note(990, 0.11, 0.45, sine: true)],
        SoundCue.Wrong => Glide(220, 150, 0.2, 0.5),
        SoundCue.Unlock => [.. Note(523, 0.07, 0.4, sine: true), .. Note(659, 0.07, 0.4, sine: true), .. Note(784, 0.07, 0.4, sine: true), .. Note(1047, 0.18, 0.4, sine: true)],
        // Up the major triad, then the chord with its octave, let ring: under half a second.
        SoundCue.Fanfare => [.. Note(392, 0.06, 0.35, sine: false), .. Note(523, 0.06, 0.35, sine: false), .. Note(659, 0.06, 0.35, sine: false), .. Chord([523, 659, 784, 1047], 0.3, 0.45)],
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "No such sound."),
    };

    /// <summary>A sound as a mono 16-bit PCM WAV file, as the audio library reads from memory.</summary>
    public static byte[] Wav(SoundCue cue)
    {
        var samples = Samples(cue);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }

        w.Flush();
        return stream.ToArray();
    }

    private static float[] Note(double frequency, double seconds, double loudness, bool sine) =>
        Shape(seconds, loudness, t => frequency * t, sine);

    /// <summary>Several tones at once, sharing the loudness so the sum never clips.</summary>
    private static float[] Chord(double[] frequencies, double seconds, double loudness)
    {
        var tones = frequencies.Select(f => Note(f, seconds, loudness / frequencies.Length, sine: true)).ToList();
        var sum = new float[tones[0].Length];
        foreach (var tone in tones)
        {
            for (var i = 0; i < sum.Length; i++)
            {
                sum[i] += tone[i];
            }
        }

        return sum;
    }

    /// <summary>A tone sliding from one pitch to another: a falling one sounds like "no".</summary>
    private static float[] Glide(double from, double to, double seconds, double loudness) =>
        Shape(seconds, loudness, t => (from * t) + ((to - from) * t * t / (2 * seconds)), sine: false);

    private static float[] Shape(double seconds, double loudness, Func<double, double> cycles, bool sine)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new float[count];
        const double attack = 0.004;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var phase = cycles(t) % 1.0;
            var wave = sine
                ? Math.Sin(2 * Math.PI * phase)
                : (4 * Math.Abs(phase - 0.5)) - 1;
            var rise = Math.Min(1, t / attack);
            var fall = Math.Pow(1 - ((double)i / count), 2);
            samples[i] = (float)(wave * loudness * rise * fall);
        }

        return samples;
    }
}
