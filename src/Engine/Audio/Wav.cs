/*
 * Converts between raw bytes and 16-bit PCM sound. TryParse walks the chunks that follow the
 * 12-byte RIFF header, remembers the format when it meets it, and returns at the first data chunk
 * with a WavInfo that points into the caller's buffer instead of copying samples. Encode goes the
 * other way and writes a fixed 44-byte header followed by the samples. No state is kept between
 * calls.
 */
using System.Buffers.Binary;

namespace WheelWorks.Engine;

/// <summary>The format of a PCM WAV file and where its samples are.</summary>
public readonly record struct WavInfo(int channels, int sampleRate, int bitsPerSample, int dataOffset, int dataLength)
{
    public int blockAlign => channels * bitsPerSample / 8;
    /// <summary>
    /// Counts one sample per channel as one frame: 400 bytes of 16-bit stereo have a blockAlign of
    /// 4, so 100 frames.
    /// </summary>
    public int frames => dataLength / blockAlign;
    public double lengthSeconds => (double)frames / sampleRate;
}

/// <summary>Reads the RIFF header of a WAV file. Only uncompressed 16-bit PCM, mono or stereo, is accepted.</summary>
public static class Wav
{
    public static bool TryParse(ReadOnlySpan<byte> bytes, out WavInfo info, out string error)
    {
        // Stays default on each failing return, so callers should read it only after a true
        // result.
        info = default;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }

        int pos = 12;
        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            // Held as a long so that the unsigned 32-bit size keeps its full range and body + size
            // below is added without int overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // Only the first 16 bytes of the chunk are read; a longer one is accepted and its
                // extra bytes are skipped by size.
                if (size < 16 || body + 16 > bytes.Length) { error = "the format chunk is truncated"; return false; }
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (tag != 1) { error = $"format tag {tag} is not PCM"; return false; }
                if (bits != 16) { error = $"{bits}-bit samples are not supported (16-bit only)"; return false; }
                if (channels is not (1 or 2)) { error = $"{channels} channels are not supported (mono or stereo only)"; return false; }
                if (rate <= 0) { error = $"sample rate {rate} is invalid"; return false; }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The frame size check below needs channels and bits, so the format has to come
                // first.
                if (!haveFormat) { error = "the data chunk comes before the format chunk"; return false; }
                if (body + size > bytes.Length) { error = $"the data chunk is truncated ({bytes.Length - body} of {size} bytes)"; return false; }
                int blockAlign = channels * bits / 8;
                if (size % blockAlign != 0) { error = $"the data length {size} is not a whole number of sample frames"; return false; }
                // The cast to int keeps the value, because size was just bounded by the span's
                // length.
                info = new WavInfo(channels, rate, bits, body, (int)size);
                error = "";
                return true;
            }
            // Chunks are padded to an even length.
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    /// <summary>A 16-bit PCM WAV file of the given samples (interleaved when stereo).</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        // Stereo input should hold whole frames: 3 samples make 6 bytes, which TryParse rejects
        // because 6 % 4 is not 0.
        int dataLength = samples.Length * 2;
        var bytes = new byte[44 + dataLength];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, a
        // 244-byte file and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLength);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLength);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
        return bytes;
    }
}
