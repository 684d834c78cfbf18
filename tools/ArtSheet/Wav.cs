/*
 * Writes a clip as a RIFF/WAVE file: a 44-byte header whose two sizes derive from the sample
 * count, then each float sample clamped and scaled to 16 bits.
 */
using System.Text;
using DiscLeague.Engine;

namespace ArtSheet;

/// <summary>16-bit mono PCM, the plainest file every audio tool reads.</summary>
internal static class Wav
{
    public static void Write(string path, AudioClip clip)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = clip.Samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        w.Write(36 + bytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(bytes);
        foreach (float s in clip.Samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
