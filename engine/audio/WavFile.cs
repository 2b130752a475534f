/*
 * Converts between WAV bytes and audio clips whose samples are floats. Loading reads the whole
 * file and hands its bytes to the decoder, which walks the chunks, checks the format it found and
 * only then turns the sample data into floats. Writing goes the other way but emits 16-bit PCM
 * whatever the clip was decoded from, so a 24-bit or float source loses precision on a round trip.
 * Saving encodes into memory first and passes the finished bytes on in one call.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files: 8, 16, 24 and 32-bit integer PCM and 32-bit float samples.</summary>
public static class WavFile
{
    public static AudioClip Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: the sound file cannot be read: {e.Message}", e);
        }
        return Read(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Decodes a WAV file's bytes; <paramref name="where"/> names the file in error messages.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name, string where = "wav data")
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{where}: not a RIFF WAVE file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFormat = false, haveData = false;
        int pos = 12;
        // Chunks may come in either order, since decoding waits until the walk ends; unknown ids
        // are stepped over, and a repeated chunk replaces the earlier one.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body; // a truncated last chunk: take what is there
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"{where}: the format chunk is too short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // The sub-format is a GUID whose first two bytes hold the plain format code, hence
                // 26 bytes are enough.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2)); // extensible: the sub-format
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = data.Slice(body, size);
                haveData = true;
            }
            // Chunks are padded to an even length that their size field leaves out: a 5-byte body
            // moves the position by 6.
            pos = body + size + (size & 1);
        }
        if (!haveFormat) throw new InvalidDataException($"{where}: no format chunk.");
        if (!haveData) throw new InvalidDataException($"{where}: no data chunk.");
        if (channels < 1 || rate < 1) throw new InvalidDataException($"{where}: {channels} channels at {rate} Hz is not a playable format.");
        bool isFloat = format == 3 && bits == 32;
        if (!isFloat && !(format == 1 && bits is 8 or 16 or 24 or 32))
            throw new InvalidDataException($"{where}: unsupported sample format {format} with {bits} bits (use integer PCM or 32-bit float).");

        // The check above leaves only 8, 16, 24 or 32 bits, so this is 1 to 4 and never a zero
        // divisor.
        int bytesPer = bits / 8;
        int count = pcm.Length / bytesPer;
        // Drops an incomplete last frame: 10 bytes of 16-bit stereo give 5 samples, of which 4 are
        // kept.
        count -= count % channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            // Integers are divided by half their range, so 16-bit -32768 becomes -1. 8-bit samples
            // are unsigned around 128; the 24-bit shifts carry the sign bit up and back, making FF
            // FF FF -1. Floats pass unclamped.
            samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.Create(name, samples, channels, rate);
    }

    /// <summary>Writes the clip as 16-bit integer PCM, the form every player reads.</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // Counts all that follows this field: 4 for WAVE, 24 for the format chunk and 8 for the
        // data header, plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Without the clamp, a sample beyond full level would not fit a short.
        foreach (var s in samples) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }

    /// <summary>Saves the clip so that a reader finds the old file or the new one, never half of one.</summary>
    public static void Save(string path, AudioClip clip)
    {
        using var buffer = new MemoryStream(44 + clip.Samples.Length * 2);
        Write(buffer, clip);
        // GetBuffer returns the whole capacity, so the span is cut to the length written.
        AtomicFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }
}
