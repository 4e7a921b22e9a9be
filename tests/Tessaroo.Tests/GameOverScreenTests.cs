/*
 * Checks what the game-over screen does with its table of three rivals when a game ends. Ended
 * seeds the store before the screen loads, swaps in a given random source and triggers the ending;
 * the tests then read the table back from the store, and the scripted cases from the screen's
 * texts too. Those cases fix the order of the random draws as well as the outcome, while the last
 * test sends ordinary seeds down the same path.
 */
using System.Globalization;
using Tessaroo.Platform;
using Tessaroo.Screens;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

public class GameOverScreenTests
{
    /// <summary>
    /// Index i here pairs with index i in ScoreKeys, highest rival first, so names and scores read
    /// back in the order of the expected arrays.
    /// </summary>
    private static readonly string[] NameKeys = [PrefKeys.one_name, PrefKeys.two_name, PrefKeys.three_name];
    private static readonly string[] ScoreKeys = [PrefKeys.one_score, PrefKeys.two_score, PrefKeys.three_score];

    /// <summary>A game whose store holds the given best, score and rivals (0 = no table), ending now.</summary>
    private static GameHarness Ended(int best, int score, int[] rivals, IRandomSource random)
    {
        var game = new GameHarness(prefs: p =>
        {
            p.SetInt(PrefKeys.maxSocre, best);
            p.SetInt(PrefKeys.socre, score);
            for (var i = 0; i < 3; i++)
            {
                // A 0 leaves both keys unwritten, the name included, so the game meets a missing
                // entry and not a stored zero.
                if (rivals[i] != 0)
                {
                    p.SetInt(ScoreKeys[i], rivals[i]);
                    p.SetString(NameKeys[i], "Old" + i);
                }
            }
        });
        game.Settle();
        // Swapped in only after loading and settling, so that dealing the opening pieces cannot
        // use up draws scripted for the table.
        game.Host.Engine.Services.Random = random;
        game.Board.ShowGameOverAD();
        game.RunFrames(1);
        return game;
    }

    private static int[] StoredScores(GameHarness game) => ScoreKeys.Select(game.Prefs.GetInt).ToArray();

    private static string[] StoredNames(GameHarness game) => NameKeys.Select(game.Prefs.GetString).ToArray();

    // Offsets r1, r2, r3 (with any redraws), then the name indexes (with any redraws).
    public static TheoryData<string, int, int, int[], int[], int[], string[]> Tables => new()
    {
        { "empty store: rivals above 2000", 0, 0, [0, 0, 0], [700, 600, 900, 0, 1, 2], [2900, 2700, 2600], ["Emma", "Liam", "Olivia"] },
        { "best 5000: rivals 5500 to 6000", 5000, 5000, [0, 0, 0], [500, 1000, 750, 4, 5, 6], [6000, 5750, 5500], ["Ava", "Lucas", "Mia"] },
        { "equal to the third rival: unchanged", 2600, 2600, [3000, 2800, 2600], [], [3000, 2800, 2600], ["Old0", "Old1", "Old2"] },
        { "one above the third rival: rebuilt", 2601, 2601, [3000, 2800, 2600], [500, 501, 502, 0, 1, 2], [3103, 3102, 3101], ["Emma", "Liam", "Olivia"] },
        { "a third rival of 0 rebuilds for any score", 1500, 0, [4000, 3000, 0], [700, 600, 900, 7, 8, 9], [4000, 3000, 2900], ["Ethan", "Sofia", "Leo"] },
        { "old rivals stay above new ones", 2600, 3150, [3400, 3200, 3100], [600, 500, 700, 0, 1, 2], [3400, 3300, 3200], ["Emma", "Liam", "Olivia"] },
        { "equal first offsets: the third moves up, a new third", 0, 0, [0, 0, 0], [700, 700, 900, 800, 0, 1, 2], [2900, 2800, 2700], ["Emma", "Liam", "Olivia"] },
        { "third offset equal to the first: redrawn", 0, 0, [0, 0, 0], [700, 600, 700, 650, 0, 1, 2], [2700, 2650, 2600], ["Emma", "Liam", "Olivia"] },
        { "repeated names are redrawn", 0, 0, [0, 0, 0], [700, 600, 900, 3, 3, 20, 3, 20, 19], [2900, 2700, 2600], ["Noah", "Ida", "Elias"] },
    };

    /// <summary>
    /// A new rival is an offset on top of the stored best, or of 2000 if that is higher. Best 2600
    /// with offsets 600, 500 and 700 gives 3200, 3100 and 3300; merged with the old 3400, 3200 and
    /// 3100, the top three are 3400, 3300 and 3200. A rebuild renames old scores that stay, too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void The_rival_table_is_rebuilt_only_when_beaten_and_shows_the_three_highest(
        string store, int best, int score, int[] rivals, int[] draws, int[] table, string[] names)
    {
        var random = new ScriptedRandom(draws);
        var game = Ended(best, score, rivals, random);

        // The count must match exactly: a missed redraw leaves numbers over, and the unchanged
        // table must draw none at all.
        Assert.True(random.Draws == draws.Length, store);
        Assert.Equal(table, StoredScores(game));
        Assert.Equal(names, StoredNames(game));
        var screen = game.Board.gameOver.GetComponent<GameOverCtr>()!;
        Assert.Equal(table.Select(s => s.ToString(CultureInfo.InvariantCulture)),
            new[] { screen.one_score, screen.two_score, screen.three_score }.Select(t => t.Value));
        Assert.Equal(names, new[] { screen.one_name, screen.two_name, screen.three_name }.Select(t => t.Value));
        // The best shown is the stored one, even where the score passes it, as with 3150 against
        // 2600.
        Assert.Equal((score.ToString(CultureInfo.InvariantCulture), best.ToString(CultureInfo.InvariantCulture)),
            (screen.socre.Value, screen.maxSocre.Value));
    }

    [Fact]
    public void Every_table_has_three_different_names_from_the_first_twenty_one()
    {
        var game = new GameHarness();
        var drawable = game.Board.gameOver.GetComponent<GameOverCtr>()!.names.Take(21).ToHashSet();
        for (var seed = 0; seed < 60; seed++)
        {
            // A third score of 0 is beaten by any score, so each seed has to rebuild the table
            // instead of keeping the previous names.
            game.Prefs.SetInt(PrefKeys.three_score, 0);
            game.Host.Engine.Services.Random = new SeededRandom(seed);
            Board.GameHelp.instance.ShowGameOverAD();
            game.RunFrames(1);
            var names = StoredNames(game);
            Assert.Equal(3, names.Distinct().Count());
            Assert.All(names, n => Assert.Contains(n, drawable));
            Board.GameHelp.instance.GameOverAd();
            game.RunFrames(1);
        }
    }

}
