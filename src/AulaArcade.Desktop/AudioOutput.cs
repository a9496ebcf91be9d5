using AulaArcade.Engine;
using Raylib_cs;

namespace AulaArcade.Desktop;

/// <summary>
/// Plays the engine mixer's output through a 44,100 Hz stereo float stream. The stream is refilled on the main
/// thread between frames (the mixer is not thread-safe), one half-buffer of <see cref="FramesPerBuffer"/> at a time.
/// Without a sound device it logs one warning and every call does nothing.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44_100;
    public const int Channels = 2;
    public const int FramesPerBuffer = 2048;

    private readonly Action<Span<float>> _render;
    private readonly float[] _buffer = new float[FramesPerBuffer * Channels];
    private AudioStream _stream;
    private readonly bool _ready;

    /// <param name="render">Fills interleaved stereo samples in -1..1 (the mixer's output).</param>
    public AudioOutput(Action<Span<float>> render, Log log)
    {
        _render = render;
        // Without a sound card ALSA prints a few dozen lines of its own and raylib one more; one line of ours says it.
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device found: the game goes on without sound");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, Channels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            log.Warning("The sound device refused a 44,100 Hz stereo stream: the game goes on without sound");
            Raylib.CloseAudioDevice();
            return;
        }
        _ready = true;
        Pump();
        Raylib.PlayAudioStream(_stream);
    }

    public bool IsPlaying => _ready;

    // ALSA reports every failed step of its configuration to standard error unless given a handler of its own; ours
    // drops them. The sound library loads the same libasound later, so the handler holds for it.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)set)(&IgnoreAlsaError);
    }

    // The C handler also takes a format's arguments; the caller clears them, so a handler that ignores them is sound.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format) { }

    /// <summary>Refills whatever part of the stream has been played.</summary>
    public void Pump()
    {
        if (!_ready) return;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            Array.Clear(_buffer);
            _render(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
