/*
 * Fixes the text of each settings key as a compile-time constant, so code that writes a value and
 * code that reads it agree on the spelling, and DeviceOptions can match keys in a switch.
 */
namespace Velmora.Game.State;

/// <summary>The names under which the settings store keeps the player's values.</summary>
public static class Keys
{
    public const string SaveData = "SaveData";
    public const string Coins = "Coins";
    public const string CaseCount = "CaseCount";
    public const string WeapCount = "WeapCount";
    public const string Rank = "Rank";
    public const string Exp = "Exp";
    public const string Roulette = "Roulette";
    public const string Like = "Like";
    public const string Lastrekl = "Lastrekl";
    public const string FortuneTime = "FortuneTime";
    public const string Dailyrew = "Dailyrew";
    public const string olday = "olday";
    public const string username = "username";
    public const string AnotherName = "AnotherName";
    public const string googleid = "googleid";
    public const string whatlog = "whatlog";
    public const string Language = "Language";
    public const string Sound = "Sound";
    public const string GoToTimer = "GoToTimer";
    public const string TempCase = "TempCase";
    public const string precache = "precache";
    public const string cache2 = "cache2";
    public const string LastRewardAd = "LastRewardAd";
    public const string Reklbutton = "Reklbutton";

    // The device's own options: kept in options.json beside the record, put back into the store at every start.
    public const string SortOrder = "SortOrder";
    /// <summary>
    /// Held as 0 or 1; DeviceOptions.Restore skips any other number found in options.json, so the
    /// default 0 stays.
    /// </summary>
    public const string FavouritesFirst = "FavouritesFirst";
    public const string FastOpening = "FastOpening";
    public const string ReduceMotion = "ReduceMotion";
    public const string MasterVolume = "MasterVolume";
    /// <summary>
    /// A percentage from 0 to 100 that scales the master volume for effects only: 50 here with a
    /// master of 50 plays at 0.25.
    /// </summary>
    public const string EffectsVolume = "EffectsVolume";
    public const string Fullscreen = "Fullscreen";
    /// <summary>
    /// Holds text, unlike the integer options above; DeviceOptions chooses string or integer
    /// storage from the type of the key's default.
    /// </summary>
    public const string WindowBounds = "WindowBounds";
}
