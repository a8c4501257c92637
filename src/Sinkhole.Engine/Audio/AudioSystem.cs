using System.Runtime.CompilerServices;

namespace Sinkhole.Engine;

/// <summary>
/// The loop's audio: the mixer, the master volume and the output. The windowed host gets the sound card if
/// one is ready (checked once, on the first frame); otherwise, and always in the headless host, a silent
/// output that keeps time so sources still finish at their clip's end.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>Frames per second of every clip and of the output.</summary>
    public const int SampleRate = 44100;

    readonly GameLoop _loop;
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    IAudioOutput? _output;

#pragma warning disable CA2255 // every loop gets this system, wherever it is created
    [ModuleInitializer]
    internal static void Install() => GameLoop.AddSystemFactory(static loop => new AudioSystem(loop));
#pragma warning restore CA2255

    /// <summary>Creates the audio of <paramref name="loop"/> and installs it as its service.</summary>
    public AudioSystem(GameLoop loop)
    {
        _loop = loop;
        loop.Services.Set(this);
    }

    /// <inheritdoc />
    public int Order => 900;

    /// <summary>The mixer every source plays into.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>0..1 over everything (ads set it to 0 while they are open).</summary>
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Opens the device and says whether it is ready. Replace before the first frame to test.</summary>
    public Func<bool> OpenDevice { get; set; } = DeviceAudioOutput.OpenDevice;

    /// <summary>Builds the device output once the device is open. Replace before the first frame to test.</summary>
    public Func<IAudioOutput> CreateDeviceOutput { get; set; } = static () => new DeviceAudioOutput(SampleRate);

    /// <summary>The output in use (chosen on the first frame).</summary>
    public IAudioOutput Output => _output ??= Choose();

    /// <summary>True when nothing is heard.</summary>
    public bool IsSilent => Output.IsSilent;

    /// <summary>Keeps a clip under a name for later look-up.</summary>
    public void RegisterClip(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>A registered clip, or null.</summary>
    public AudioClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>
    /// Picks the output: the device when windowed and <paramref name="openDevice"/> reports it ready, else the
    /// silent output with one log line saying why.
    /// </summary>
    public static IAudioOutput ChooseOutput(bool windowed, Func<bool> openDevice, Func<IAudioOutput> createDeviceOutput)
    {
        if (!windowed) return new SilentAudioOutput();
        bool ready;
        try { ready = openDevice(); }
        catch (Exception ex) { Log.Warning($"audio: the sound device failed to open ({ex.GetType().Name}: {ex.Message}); playing silently"); return new SilentAudioOutput(); }
        if (!ready)
        {
            Log.Warning("audio: no sound device is ready; playing silently");
            return new SilentAudioOutput();
        }
        try { return createDeviceOutput(); }
        catch (Exception ex)
        {
            Log.Warning($"audio: the sound stream could not be opened ({ex.GetType().Name}: {ex.Message}); playing silently");
            return new SilentAudioOutput();
        }
    }

    IAudioOutput Choose() => ChooseOutput(_loop.IsWindowed, OpenDevice, CreateDeviceOutput);

    /// <inheritdoc />
    public void EndUpdate()
    {
        try { Output.Pump(Mixer, _loop.Clock.UnscaledDeltaTime); }
        catch (Exception ex)
        {
            Log.Exception(ex, "audio output");
            GameLoop.CountException();
            _output?.Dispose();
            _output = new SilentAudioOutput();
        }
    }

    /// <inheritdoc />
    public void Shutdown()
    {
        _output?.Dispose();
        _output = null;
    }
}
