/*
 * Turns a clip into the bytes of a WAV file and back, both ways relying on one fixed 44-byte
 * header with the samples right behind it, so a layout change in one method must be matched in the
 * other.
 */
using System.Buffers.Binary;

namespace BeastsAndBows.Engine.Audio;

/// <summary>A clip as a WAV file: 16-bit PCM, mono, at the clip's own sample rate, so any player or editor opens it.</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        int data = clip.Samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the tag and this field, 8 bytes: 100 samples make 200 data
        // bytes and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);                   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);                   // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2); // bytes a second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);                   // bytes a frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        // Clamping first keeps the product within ±32767, so the cast cannot overflow; 0.5 becomes
        // 16384.
        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)MathF.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue));
        return bytes;
    }

    /// <summary>The samples of a file <see cref="Encode"/> wrote, in [-1, 1], and its sample rate.</summary>
    public static (float[] Samples, int SampleRate) Decode(ReadOnlySpan<byte> bytes)
    {
        // The length is tested first, so the fixed-offset header reads below stay inside the span.
        if (bytes.Length < 44 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        if (BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]) != 16)
            throw new InvalidDataException("not 16-bit mono PCM");
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        // A file cut short yields the samples it still holds: with 200 bytes declared but 95
        // present, 47 samples, the odd byte dropped.
        int data = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]), bytes.Length - 44) / 2;
        var samples = new float[data];
        for (int i = 0; i < data; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + 2 * i)..]) / (float)short.MaxValue;
        return (samples, rate);
    }
}
