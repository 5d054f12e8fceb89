using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The sounds on the machine's audio device. Without one (a server, a CI runner) there is nothing
/// to open: the game says so in one line and carries on silent.
/// </summary>
internal sealed class RaylibSound : ISoundOutput, IDisposable
{
    public const string NoDevice = "No sound device was found; the game plays without sound.";

    private readonly Dictionary<SoundCue, Sound> sounds;

    private RaylibSound(Dictionary<SoundCue, Sound> sounds) => this.sounds = sounds;

    /// <summary>Opens the device and makes the sounds; null, after one log line, when that cannot be done.</summary>
    public static RaylibSound? Open(ILog log)
    {
        try
        {
            // The sound libraries below the audio library write their own complaints to stderr when
            // there is no card; the one line below says all the player needs to know.
            using (QuietStderr.Begin())
            {
                Raylib.InitAudioDevice();
            }

            if (!Raylib.IsAudioDeviceReady())
            {
                log.Line(NoDevice);
                return null;
            }

            var sounds = new Dictionary<SoundCue, Sound>();
            foreach (var cue in Enum.GetValues<SoundCue>())
            {
                var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.Wav(cue));
                sounds[cue] = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }

            return new RaylibSound(sounds);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Line(NoDevice);
            return null;
        }
    }

    public void Play(SoundCue cue, float volume)
    {
        if (sounds.TryGetValue(cue, out var sound))
        {
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0, 1));
            Raylib.PlaySound(sound);
        }
    }

    public void Dispose()
    {
        foreach (var sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
