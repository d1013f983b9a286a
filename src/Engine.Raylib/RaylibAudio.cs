using Raylib_cs;
using Zoo.Engine.Audio;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>
/// Streams the audio system's mix to the sound device (44.1 kHz stereo float). Without a device, or when muted,
/// nothing is opened and the mix is drained silently; no error is raised either way.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streaming;

    public bool DeviceReady => _streaming;

    public void Open(bool mute, int sampleRate)
    {
        if (mute)
        {
            Log.Info("Sound is muted (--mute): no audio device opened.");
            return;
        }

        try
        {
            Rl.InitAudioDevice();
            if (!Rl.IsAudioDeviceReady())
            {
                Log.Info("No audio device is available; the game runs silent.");
                return;
            }

            _deviceOpen = true;

            Rl.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Rl.LoadAudioStream((uint)sampleRate, 32, 2);
            Rl.PlayAudioStream(_stream);
            _streaming = true;
            Log.Info($"Sound streams to the audio device ({sampleRate} Hz stereo).");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Audio is unavailable ({e.Message}); the game runs silent.");
        }
    }

    /// <summary>Feeds every buffer the device has finished with; drains the mix when there is no device.</summary>
    public void Pump(AudioSystem audio)
    {
        if (!_streaming)
        {
            while (audio.QueuedFrames > 0)
            {
                audio.Dequeue(_buffer);
            }

            return;
        }

        var guard = 0;
        while (Rl.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            audio.Dequeue(_buffer);
            fixed (float* p = _buffer)
            {
                Rl.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_streaming)
        {
            Rl.StopAudioStream(_stream);
            Rl.UnloadAudioStream(_stream);
            _streaming = false;
        }

        if (_deviceOpen)
        {
            Rl.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}
