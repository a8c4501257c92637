using Raylib_cs;

namespace Sinkhole.Engine;

/// <summary>The sound card through one float stream that the mixer fills whenever a buffer has been played.</summary>
internal sealed unsafe class DeviceAudioOutput : IAudioOutput
{
    const int BufferFrames = 1024;
    readonly float[] _buffer = new float[BufferFrames];
    AudioStream _stream;
    bool _open;

    /// <summary>Opens the audio device; true when it is ready to play.</summary>
    public static bool OpenDevice()
    {
        // a missing device is reported by the audio system in one line; the library's own lines go to debug
        using (NativeLogBridge.Quiet()) Raylib.InitAudioDevice();
        // no need to close a device that failed to open (raylib warns if asked to)
        return Raylib.IsAudioDeviceReady();
    }

    public DeviceAudioOutput(int sampleRate)
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        _open = true;
        Raylib.PlayAudioStream(_stream);
    }

    public bool IsSilent => false;

    public void Pump(AudioMixer mixer, float unscaledDelta)
    {
        if (!_open) return;
        // a long frame can leave both halves of the stream wanting data
        for (int i = 0; i < 4 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
