using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Host;

/// <summary>Writes every clip of the game and both music tracks as WAV files, to hear and measure them without a sound card.</summary>
public static class SoundExport
{
    /// <summary>The clips, named as the game plays them, each once.</summary>
    public static IReadOnlyList<AudioClip> Clips()
    {
        var c = SoundBank.All;
        return new[]
        {
            c.click, c.spawn, c.drop, c.merge, c.bowing, c.grab_back, c.takedamage, c.takedamage_bowing, c.animal_dies, c.human_dies,
            c.newlevel, c.coin, c.collect_coin, c.reward_click, c.enemy_spawn, c.fireball, c.machine_destroy, c.win, c.lose, c.warning_lose,
            c.music, SoundBank.BattleMusic,
        };
    }

    /// <summary>Writes NAME.wav per clip into the folder (made if missing); the exit status.</summary>
    public static int Write(string folder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var clip in Clips())
            {
                string path = Path.Combine(folder, clip.Name + ".wav");
                File.WriteAllBytes(path, WavFile.Encode(clip));
                stdout.WriteLine(path);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("beasts-and-bows: cannot write the sounds into " + folder + ": " + e.Message);
            return 1;
        }
    }
}
