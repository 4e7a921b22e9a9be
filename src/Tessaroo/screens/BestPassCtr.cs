using Tessaroo.Board;
using Tessaroo.Platform;

namespace Tessaroo.Screens;

/// <summary>
/// The moment a game passes the best score stored before it began: a "New best!" notice springs up in the
/// header, over the best score it has just beaten, and fades. Once in a game: the score never falls back
/// below the best it passed. A game laid out again already past its best has had its moment; with no best
/// stored there is nothing to pass.
/// </summary>
public sealed class BestPassCtr : Component
{
    public GameObject notice = null!;
    public GroupOpacity fade = null!;
    public AnimationTrack scale = null!;
    public AnimationTrack opacity = null!;

    private bool watching;
    private int lastScore;
    private float time;

    public bool Shown => notice.ActiveSelf;

    protected override void Renew()
    {
        watching = false;
        lastScore = 0;
        time = 0;
    }

    protected override void Update()
    {
        if (notice.ActiveSelf)
        {
            Pose();
            return;
        }
        var board = GameHelp.instance;
        if (board.isGuidance)
        {
            return;
        }
        var best = GameKeeper.instance.bestBefore;
        var score = board.souce;
        if (watching && best > 0 && lastScore <= best && score > best)
        {
            time = 0;
            notice.SetActive(true);
            Pose();
        }
        watching = true;
        lastScore = score;
    }

    private void Pose()
    {
        time += Time.DeltaTime;
        if (time >= opacity.Keys[^1].Time)
        {
            notice.SetActive(false);
            return;
        }
        notice.LocalScale = scale.Sample(time);
        fade.Alpha = opacity.Sample(time).X;
    }
}
