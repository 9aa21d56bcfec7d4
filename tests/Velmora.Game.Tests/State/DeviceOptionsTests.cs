/*
 * Checks the options that belong to the device, not to the player's record: how they survive a
 * restart, what unusable stored values turn into, and what they do to sounds and the drop card.
 * They live in a file of their own, and a restart is played by building a second TestGame over the
 * same MemoryFolder.
 */
using Velmora.Game.Cases;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.State;

public class DeviceOptionsTests
{
    [Fact]
    public void Options_come_back_after_a_restart_and_a_broken_file_gives_the_defaults()
    {
        // The one thing both games share, so a value found in the second must have come through
        // the file.
        var files = new MemoryFolder();
        var g = new TestGame(files: files);
        g.World.Options.Set(Keys.MasterVolume, 40);
        g.World.Options.Set(Keys.ReduceMotion, true);
        var next = new TestGame(files: files);
        Assert.Equal(40, next.Settings.GetInt(Keys.MasterVolume));
        Assert.True(next.World.Options.GetFlag(Keys.ReduceMotion));
        Assert.Equal(100, next.Settings.GetInt(Keys.EffectsVolume));

        // The text breaks off after a comma and is not valid JSON. The game must still start, with
        // the default volume and a log line naming the file.
        files.Replace(DeviceOptions.FileName, "{\"MasterVolume\": \"loud\", \"EffectsVolume\": 30, \"Nonsense\": 1, ");
        var broken = new TestGame(files: files);
        Assert.Equal(100, broken.Settings.GetInt(Keys.MasterVolume));
        Assert.True(broken.Log.Has(DeviceOptions.FileName));
        // The record never carries them.
        SaveLoad.saveload.Saving();
        Assert.DoesNotContain("Volume", broken.Settings.GetString(Keys.SaveData));
    }

    [Fact]
    public void Values_the_game_never_writes_give_the_defaults()
    {
        var files = new MemoryFolder();
        files.Replace(DeviceOptions.FileName,
            "{\"SortOrder\": 99, \"FavouritesFirst\": 7, \"MasterVolume\": -50, \"EffectsVolume\": 100000, \"Fullscreen\": -1, \"ReduceMotion\": 1}");
        var g = new TestGame(files: files);
        foreach (var key in new[] { Keys.SortOrder, Keys.FavouritesFirst, Keys.MasterVolume, Keys.EffectsVolume, Keys.Fullscreen })
            Assert.Equal(DeviceOptions.Defaults[key], g.World.Options.GetInt(key));
        Assert.True(g.World.Options.GetFlag(Keys.ReduceMotion)); // a sound value beside them still counts
    }

    [Fact]
    public void Volumes_scale_every_sound_at_once_and_effects_only_the_games_own()
    {
        var g = TestGame.PastSignIn();
        g.World.Options.Set(Keys.MasterVolume, 50);
        g.World.Options.Set(Keys.EffectsVolume, 40);
        ButtonsAudio.buttonsAudio.Sound();
        ButtonsAudio.buttonsAudio.Contractaft();
        // Master alone gives 0.5; a sound that also obeys the effects volume gets 0.5 × 0.4 = 0.2.
        // Rounding removes float noise.
        Assert.Equal([0.5f, 0.2f], g.Audio.Played.TakeLast(2).Select(p => MathF.Round(p.Volume, 3)));
    }

    [Fact]
    public void Reduce_motion_brings_the_drop_card_up_still_without_rays_or_sparks()
    {
        foreach (var calm in new[] { false, true })
        {
            // The same seed in both rounds keeps the drop alike, so only the option differs.
            var g = TestGame.PastSignIn(seed: 4);
            g.World.Options.Set(Keys.ReduceMotion, calm);
            g.Settings.SetInt(Keys.Coins, 100_000);
            var cs = CaseScript.cs;
            cs.caseBttn(3);
            cs.Skip();
            g.Frame();
            // One frame after the skip an animated card has not reached full size, while a calm
            // one stands at scale 1 at once.
            Assert.Equal(calm, cs.Win.Card.Scale == System.Numerics.Vector2.One);
            Assert.Equal(calm, cs.Win.SparksFlying == 0);
            if (calm) Assert.False(cs.Win.Rays.Active);
            Assert.True(cs.dropPan.Visible); // the strip and the drop are as ever
        }
    }
}
