using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>
/// The game-over screen: the score, the best score and three made-up rivals kept in the store, rebuilt only
/// when the score beats the lowest of them (or there is no table yet).
/// </summary>
public sealed class GameOverCtr : Component
{
    public Text socre = null!;
    public Text maxSocre = null!;
    public Text one_score = null!;
    public Text one_name = null!;
    public Text two_score = null!;
    public Text two_name = null!;
    public Text three_score = null!;
    public Text three_name = null!;

    /// <summary>Rival names; only the first 21 are ever drawn.</summary>
    public readonly string[] names =
    [
        "Emma", "Liam", "Olivia", "Noah", "Ava", "Lucas", "Mia", "Ethan", "Sofia", "Leo", "Chloe",
        "Oscar", "Nora", "Felix", "Hannah", "Jonas", "Clara", "Mateo", "Ruby", "Elias", "Ida",
        "Theo", "Alma", "Hugo", "Lena", "Max",
    ];

    /// <summary>The most a made-up rival scores above the best score.</summary>
    public const int MaxRivalLead = 1000;

    private int shownSocre = -1;
    private int shownMax = -1;

    private IPreferenceStore Prefs => Engine.Prefs;

    protected override void Renew() => (shownSocre, shownMax) = (-1, -1);

    protected override void Start()
    {
        var best = Prefs.GetInt(PrefKeys.maxSocre);
        var score = Prefs.GetInt(PrefKeys.socre);
        var s1 = Prefs.GetInt(PrefKeys.one_score);
        var s2 = Prefs.GetInt(PrefKeys.two_score);
        var s3 = Prefs.GetInt(PrefKeys.three_score);
        if (best <= 2000)
        {
            best = 2000;
        }
        if (s3 == 0 || score > s3)
        {
            Rebuild(best, s1, s2, s3);
        }
        // Numbers as their digits: a game-over screen of every game makes no new strings.
        one_score.SetNumber(Prefs.GetInt(PrefKeys.one_score));
        two_score.SetNumber(Prefs.GetInt(PrefKeys.two_score));
        three_score.SetNumber(Prefs.GetInt(PrefKeys.three_score));
        one_name.Value = Prefs.GetString(PrefKeys.one_name);
        two_name.Value = Prefs.GetString(PrefKeys.two_name);
        three_name.Value = Prefs.GetString(PrefKeys.three_name);
    }

    private void Rebuild(int best, int s1, int s2, int s3)
    {
        var random = Engine.Random;
        var r1 = random.Range(500, MaxRivalLead + 1);
        var r2 = random.Range(500, MaxRivalLead + 1);
        var r3 = random.Range(500, MaxRivalLead + 1);
        while (r1 == r2)
        {
            r2 = r3;
            r3 = random.Range(500, MaxRivalLead + 1);
        }
        while (r3 == r1 || r3 == r2)
        {
            r3 = random.Range(500, MaxRivalLead + 1);
        }
        Span<int> candidates = [best + r1, best + r2, best + r3, s1, s2, s3];
        for (var i = 0; i < 5; i++)
        {
            for (var j = 0; j <= 4 - i; j++)
            {
                if (candidates[j] < candidates[j + 1])
                {
                    (candidates[j], candidates[j + 1]) = (candidates[j + 1], candidates[j]);
                }
            }
        }
        saveRamdow(candidates[0], candidates[1], candidates[2]);
    }

    private void saveRamdow(int r1, int r2, int r3)
    {
        Prefs.SetInt(PrefKeys.one_score, r1);
        Prefs.SetInt(PrefKeys.two_score, r2);
        Prefs.SetInt(PrefKeys.three_score, r3);
        var random = Engine.Random;
        var a = random.Range(0, 21);
        Prefs.SetString(PrefKeys.one_name, names[a]);
        var b = random.Range(0, 21);
        while (b == a)
        {
            b = random.Range(0, 21);
        }
        Prefs.SetString(PrefKeys.two_name, names[b]);
        var c = random.Range(0, 21);
        while (c == a || c == b)
        {
            c = random.Range(0, 21);
        }
        Prefs.SetString(PrefKeys.three_name, names[c]);
    }

    protected override void Update()
    {
        // Follow the store every frame, but only write the digits again when a value changed.
        var s = Prefs.GetInt(PrefKeys.socre);
        if (s != shownSocre)
        {
            shownSocre = s;
            socre.SetNumber(s);
        }
        var m = Prefs.GetInt(PrefKeys.maxSocre);
        if (m != shownMax)
        {
            shownMax = m;
            maxSocre.SetNumber(m);
        }
    }
}
