using Tessaroo.Platform;

namespace Tessaroo.Settings;

/// <summary>The keys of everything the game keeps between games, spelled as the stored files have them.</summary>
public static class PrefKeys
{
    public const string isFirst = "isFirst";
    public const string audioPlay = "audioPlay";
    public const string playBgVC = "playBgVC";
    public const string isGuidance = "isGuidance";
    public const string socre = "socre";
    public const string maxSocre = "maxSocre";
    public const string one_score = "one_score";
    public const string two_score = "two_score";
    public const string three_score = "three_score";
    public const string one_name = "one_name";
    public const string two_name = "two_name";
    public const string three_name = "three_name";
    public const string guidanceRefresh = "guidanceRefresh";
    public const string guidanceBack = "guidanceBack";
    public const string guidanceBomb = "guidanceBomb";
    public const string isScore = "isScore";
    public const string TodayShowScore = "TodayShowScore";

    /// <summary>The scores: never negative, so a negative one in the file is damage and reads as absent.</summary>
    public static readonly IReadOnlyList<string> NonNegative = [socre, maxSocre, one_score, two_score, three_score];

    /// <summary>Stores the score of the game, and raises the best score when this one is strictly higher.</summary>
    public static void StoreScore(IPreferenceStore prefs, int score)
    {
        prefs.SetInt(socre, score);
        if (prefs.GetInt(maxSocre) < score)
        {
            prefs.SetInt(maxSocre, score);
        }
    }
}
