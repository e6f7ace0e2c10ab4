/*
 * Holds KeyBindings.All as the single source and compares three things with it: the table in the
 * README, the rows shown in the settings, and what the keyboard reports when a key is pressed.
 * Texts are compared whole and in order, so rewording or moving a binding means changing the
 * README as well. The settings list is read through the real scene, while the key test needs only
 * an empty world.
 */
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Game;
using static BeastsAndBows.Game.Tests.ScreensFixture;

namespace BeastsAndBows.Game.Tests;

/// <summary>The one key table against what the player reads: the README's key table and the settings' list, for keys and for a gamepad.</summary>
public class KeyTableTests
{
    [Fact]
    public void The_readme_key_table_is_the_table()
    {
        var lines = Repository.Readme.Split('\n');
        int head = Array.IndexOf(lines, "| keys | gamepad | what it does |");
        Assert.True(head >= 0, "the README has no key table");
        // Skips the heading and the dashed line under it, then reads up to the first line that is
        // not a table row. Trimming the outer bars leaves just the cells, and an empty gamepad
        // cell stays in place: "| X | | jump |" becomes "X =  = jump".
        var rows = lines.Skip(head + 2).TakeWhile(l => l.StartsWith('|'))
            .Select(l => string.Join(" = ", l.Trim('|').Split('|').Select(c => c.Trim())));
        Assert.Equal(KeyBindings.All.Select(b => b.KeysText + " = " + b.PadText + " = " + b.Does), rows);
    }

    static List<string> SettingsRows(TestGame game)
    {
        var card = game.Find("UI/SettingPopup/main/txt_keys");
        var list = card.GetComponent<KeyList>()!;
        var rows = new List<string>();
        // The two columns are parallel arrays, so index i is the same row in both. Rows left
        // unused by the current device are inactive and must be skipped.
        for (int i = 0; i < list.keys.Length; i++)
            if (list.keys[i].GameObject.ActiveInHierarchy) rows.Add(list.keys[i].Content + " = " + list.does[i].Content);
        return rows;
    }

    [Fact]
    public void The_settings_list_the_table_in_the_words_of_the_device_last_used()
    {
        using var game = Begin(level: 5);
        game.Run(1.5f);
        game.Hub.ShowSetting();
        game.Run(0.3f);
        Assert.Equal(KeyBindings.All.Select(b => b.KeysText + " = " + b.Does), SettingsRows(game));

        // Any gamepad button makes the gamepad the last used device. The open list then changes
        // its words and drops the bindings that have no gamepad text.
        game.World.Keyboard.Press(Key.PadStart);
        game.Step(2);
        Assert.Equal(KeyBindings.All.Where(b => b.PadText.Length > 0).Select(b => b.PadText + " = " + b.Does), SettingsRows(game));
        Assert.Contains("D-pad / left stick = " + KeyBindings.Of(KeyAction.Cursor).Does, SettingsRows(game));
    }

    /// <summary>
    /// Built from the enum, so a new action is tested without adding a row, and fails until it has
    /// a binding.
    /// </summary>
    public static TheoryData<KeyAction> Actions => new(Enum.GetValues<KeyAction>());

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_key_of_a_binding_triggers_it_and_no_key_serves_two(KeyAction action)
    {
        var binding = KeyBindings.Of(action);
        Assert.NotEmpty(binding.Keys);
        foreach (var key in binding.Keys.Concat(binding.Pad))
        {
            // A new world for each key keeps an earlier press from satisfying the check, and the
            // step is what turns the press into one that WasPressed reports.
            var world = new Engine.World();
            world.Keyboard.Press(key);
            world.Step(1 / 60f);
            Assert.True(KeyBindings.WasPressed(world.Keyboard, action), key + " does not " + binding.Does);
            // Looks through keyboard and gamepad keys of all bindings together, so a key shared by
            // two actions fails here.
            Assert.Single(KeyBindings.All, b => b.Keys.Contains(key) || b.Pad.Contains(key));
        }
    }
}
