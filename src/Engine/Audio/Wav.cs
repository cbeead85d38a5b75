namespace Gridfall.Engine;

/// <summary>Writes mono float samples as a 16-bit PCM WAV file, to listen to a recorded mix or measure it.</summary>
public static class Wav
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate = Synth.SampleRate)
    {
        using var file = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        file.Write("RIFF"u8);
        file.Write(36 + bytes);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        file.Write((short)1);
        file.Write((short)1);
        file.Write(sampleRate);
        file.Write(sampleRate * 2);
        file.Write((short)2);
        file.Write((short)16);
        file.Write("data"u8);
        file.Write(bytes);
        foreach (float s in samples) file.Write((short)(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }
}
