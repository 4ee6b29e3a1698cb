using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// No sound device: the mix is rendered at the game's pace (the audio clock follows the frame clock, as with the
/// silent back end) and written as 16-bit stereo PCM to a WAV stream, so a run's sound can be kept and checked.
/// The header's lengths are written again when the stream ends (when it can seek). A failed write is logged
/// once and ends the recording; the game plays on.
/// </summary>
sealed class WavAudioBackend : IAudioBackend
{
    const int Block = 1024;
    readonly AudioMixer _mixer;
    readonly Stream _stream;
    readonly string _where;
    readonly float[] _mix = new float[Block * 2];
    readonly byte[] _bytes = new byte[Block * 4];
    double _seconds;
    long _written;
    bool _disposed;

    public WavAudioBackend(AudioMixer mixer, Stream stream, string where)
    {
        _mixer = mixer;
        _stream = stream;
        _where = where;
        WavFile.WriteHeader(stream, 2, mixer.outputRate, asFloat: false, 0);
    }

    public string name => "wav";

    /// <summary>Set when a write failed: the recording stopped there.</summary>
    public string? failure { get; private set; }

    /// <summary>Sample frames written so far.</summary>
    public long frames => _written;

    public void Advance(float realDeltaSeconds)
    {
        _seconds += Math.Max(0, realDeltaSeconds);
        long remaining = _mixer.FrameOf(_seconds) - _mixer.frame;
        while (remaining > 0)
        {
            int n = (int)Math.Min(remaining, Block);
            _mixer.Render(_mix, n);
            remaining -= n;
            if (failure is not null) continue;
            for (int i = 0; i < n * 2; i++)
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)MathF.Round(Math.Clamp(_mix[i], -1f, 1f) * 32767));
            try
            {
                _stream.Write(_bytes, 0, n * 4);
                _written += n;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                failure = $"{_where}: {e.Message}";
                Log.Error($"the sound recording stopped: {failure}");
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (_stream.CanSeek)
            {
                _stream.Position = 0;
                WavFile.WriteHeader(_stream, 2, _mixer.outputRate, asFloat: false, _written * 4);
            }
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            failure ??= $"{_where}: {e.Message}";
            Log.Error($"the sound recording could not be finished: {failure}");
        }
        _stream.Dispose();
    }
}
