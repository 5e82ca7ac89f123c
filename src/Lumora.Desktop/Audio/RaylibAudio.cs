using System.Runtime.InteropServices;
using Lumora.Platform;
using Lumora.Ui.Art;
using Raylib_cs;

namespace Lumora.Desktop.Audio;

/// <summary>
/// Sound through raylib: each effect is one synthesised sound with a few aliases, so that the same
/// clip can overlap itself; the music is streamed and fed every frame. Without a sound device
/// everything here is a silent no-op.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int Voices = 4;
    private readonly Dictionary<string, Sound[]> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Sound> playing = new();
    private readonly List<AudioSource> finished = new();
    private Music music;
    private bool hasMusic;
    private AudioSource? musicSource;
    private byte* musicData;
    private Task<((string Name, byte[] Wav)[] Effects, byte[] Music)>? making;

    /// <summary>The device opening on a worker: then the sounds' making, or null when there is no device.</summary>
    private Task<Task<((string Name, byte[] Wav)[] Effects, byte[] Music)>?>? opening;

    /// <summary>Whether the sound device is open (known on the game's thread once the opening is done).</summary>
    private bool ready;

    /// <summary>No device was found: nothing plays, nothing waits for music.</summary>
    private bool silent;

    /// <summary>
    /// Opens the sound device on a worker; until it is open the game runs as if the sounds were still being made (music
    /// asked for starts once it is, effects are not heard).
    /// </summary>
    public void OpenDevice()
    {
        // Not Task.Run, which would take the making for the task itself.
        opening ??= Task.Factory.StartNew<Task<((string Name, byte[] Wav)[] Effects, byte[] Music)>?>(() =>
        {
            // raylib warns on its own when there is no device; the game's one line says it instead. (The level is raylib's
            // only one: a warning of the window's own in these moments would go unprinted too.)
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            AlsaQuiet.Install();
            Raylib.InitAudioDevice();
            var found = Raylib.IsAudioDeviceReady();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Synthesising the sounds takes longer than the first screen: it is done on workers meanwhile, and the sounds
            // reach raylib on the game's thread once made (see Update).
            return found ? Task.Run(Make) : null;
        }, CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
    }

    public void Play(AudioSource source)
    {
        if (silent || source.Clip == null)
        {
            return;
        }

        if (source.IsMusic || source.Clip.Name == GameSounds.MusicName)
        {
            // Music asked for before it is made starts when it is.
            musicSource = source;
            if (hasMusic)
            {
                StartMusic(source);
            }

            return;
        }

        if (!sounds.TryGetValue(source.Clip.Name, out var voices))
        {
            return;
        }

        Stop(source);
        // The first voice not sounding; when all are busy, the first one starts over.
        var voice = voices[0];
        foreach (var v in voices)
        {
            if (!Raylib.IsSoundPlaying(v))
            {
                voice = v;
                break;
            }
        }

        Raylib.SetSoundVolume(voice, Gain(source));
        Raylib.PlaySound(voice);
        playing[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        if (silent)
        {
            return;
        }

        if (source == musicSource)
        {
            if (hasMusic)
            {
                Raylib.StopMusicStream(music);
            }

            musicSource = null;
            return;
        }

        if (playing.Remove(source, out var voice))
        {
            Raylib.StopSound(voice);
        }
    }

    public void Refresh(AudioSource source)
    {
        if (silent)
        {
            return;
        }

        if (source == musicSource)
        {
            if (hasMusic)
            {
                Raylib.SetMusicVolume(music, Gain(source));
                music.Looping = source.Loop;
            }
        }
        else if (playing.TryGetValue(source, out var voice))
        {
            Raylib.SetSoundVolume(voice, Gain(source));
        }
    }

    /// <summary>Feeds the music stream and restarts looping effects that ran out; once a frame.</summary>
    public void Update()
    {
        if (opening is { IsCompleted: true })
        {
            Opened();
        }

        if (!ready)
        {
            return;
        }

        if (making is { IsCompleted: true } made)
        {
            making = null;
            if (made.IsCompletedSuccessfully)
            {
                Attach(made.Result.Effects, made.Result.Music);
            }
            else
            {
                Log.Error($"The game's sounds could not be made ({made.Exception?.InnerException?.Message}); it runs silently.");
            }
        }

        if (hasMusic && musicSource != null)
        {
            Raylib.UpdateMusicStream(music);
        }

        finished.Clear();
        foreach (var (source, voice) in playing)
        {
            if (!Raylib.IsSoundPlaying(voice))
            {
                finished.Add(source);
            }
        }

        foreach (var source in finished)
        {
            var voice = playing[source];
            if (source.Loop && source.IsPlaying && source.IsActiveAndEnabled)
            {
                Raylib.SetSoundVolume(voice, Gain(source));
                Raylib.PlaySound(voice);
            }
            else
            {
                playing.Remove(source);
            }
        }
    }

    public void Dispose()
    {
        if (opening != null)
        {
            // The device is closed only once it has opened.
            ((IAsyncResult)opening).AsyncWaitHandle.WaitOne();
            Opened();
        }

        if (!ready)
        {
            return;
        }

        foreach (var voices in sounds.Values)
        {
            for (var i = 1; i < voices.Length; i++)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }

        if (hasMusic)
        {
            Raylib.UnloadMusicStream(music);
        }

        if (musicData != null)
        {
            NativeMemory.Free(musicData);
            musicData = null;
        }

        Raylib.CloseAudioDevice();
    }

    private void Opened()
    {
        var done = opening!;
        opening = null;
        making = done.IsCompletedSuccessfully ? done.Result : null;
        ready = making != null;
        silent = !ready;
        if (silent)
        {
            Log.Debug(done.Exception is { } e
                ? $"The sound device could not be opened ({e.InnerException?.Message}); the game runs silently."
                : "No sound device was found; the game runs silently.");
        }
    }

    private static float Gain(AudioSource source) => source.Mute ? 0f : source.Volume;

    /// <summary>Every effect and the music as WAV files, on workers: no raylib call here.</summary>
    private static ((string Name, byte[] Wav)[] Effects, byte[] Music) Make()
    {
        var waves = new (string Name, byte[] Wav)[GameSounds.Effects.Count];
        var music = Task.Run(() => SoundSynth.ToWav(SoundSynth.Music(GameSounds.MusicLength)));
        Parallel.For(0, waves.Length, i =>
        {
            var (name, length) = GameSounds.Effects[i];
            waves[i] = (name, SoundSynth.ToWav(SoundSynth.Effect(name, length)));
        });
        return (waves, music.Result);
    }

    private void StartMusic(AudioSource source)
    {
        music.Looping = source.Loop;
        Raylib.SetMusicVolume(music, Gain(source));
        Raylib.StopMusicStream(music);
        Raylib.PlayMusicStream(music);
    }

    private void Attach((string Name, byte[] Wav)[] waves, byte[] bytes)
    {
        foreach (var (name, wav) in waves)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            var voices = new Sound[Voices];
            voices[0] = sound;
            for (var i = 1; i < Voices; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(sound);
            }

            sounds[name] = voices;
        }

        // raylib keeps reading from this buffer while the music streams, so it lives outside the collector, as long as the audio.
        musicData = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(musicData, bytes.Length));
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        music = Raylib.LoadMusicStreamFromMemory(type, musicData, bytes.Length);
        hasMusic = music.FrameCount > 0;
        if (hasMusic && musicSource is { IsPlaying: true } source)
        {
            StartMusic(source);
        }
    }
}
