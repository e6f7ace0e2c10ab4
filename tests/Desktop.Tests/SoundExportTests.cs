/*
 * Runs the game's command line in-process through Program.Run, with string writers in place of the
 * console, so exit status and messages can be checked directly. The success case compares the
 * files on disk with the in-memory list from SoundExport.Clips; the failure case provokes a file
 * system error. Each test works in its own temporary folder.
 */
using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Game.Content;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>--export-sounds: every clip as a WAV file that reads back as the clip the game plays.</summary>
public class SoundExportTests
{
    [Fact]
    public void Every_clip_and_both_tracks_are_written_as_wav_files_that_read_back_as_played()
    {
        using var folder = new TempFolder();
        // Not created here, so the export has to make the folder itself.
        string dir = Path.Combine(folder.Path, "sounds");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(0, Program.Run(new[] { "--export-sounds", dir }, stdout, stderr));

        Assert.Equal("", stderr.ToString());
        var clips = SoundExport.Clips();
        // Names become file names: two clips sharing one would overwrite each other.
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        Assert.Contains(clips, c => c.Name == "music");
        Assert.Contains(clips, c => c.Name == "battle_music");
        Assert.Contains(clips, c => c.Name == "human_dies");
        Assert.Equal(clips.Count, Directory.GetFiles(dir, "*.wav").Length);
        foreach (var clip in clips)
        {
            string path = Path.Combine(dir, clip.Name + ".wav");
            Assert.Contains(path, stdout.ToString());
            var (samples, rate) = WavFile.Decode(File.ReadAllBytes(path));
            Assert.Equal(clip.SampleRate, rate);
            Assert.Equal(clip.Samples.Length, samples.Length);
            // Spot-checks indexes 0, 97, 194 and so on; the equal lengths asserted above keep both
            // lookups in range.
            for (int i = 0; i < samples.Length; i += 97)
                Assert.True(MathF.Abs(samples[i] - clip.Samples[i]) < 1e-4f, $"{clip.Name} sample {i}: {samples[i]} for {clip.Samples[i]}");
        }
        // Compares references: the list must hold the sound bank's own clip object, not an equal
        // copy.
        Assert.Same(SoundBank.All.win, clips.Single(c => c.Name == "win"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_and_the_status_is_1()
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "taken");
        // A plain file as the parent path makes creating the subfolder fail.
        File.WriteAllText(file, "a file where the folder would go");
        var stderr = new StringWriter();

        Assert.Equal(1, Program.Run(new[] { "--export-sounds", Path.Combine(file, "sounds") }, new StringWriter(), stderr));

        Assert.Contains("cannot write the sounds into", stderr.ToString());
    }
}
