using Tessaroo.Model;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The score on screen: stores the score and the best at once, and counts the shown number (the model's) up 10 a frame.</summary>
public sealed class TextAdd : Component
{
    public GameModel model = null!;
    public int toSouce;

    /// <summary>The number shown, the model's <see cref="GameModel.ShownScore"/>.</summary>
    public int nowSouce
    {
        get => model.ShownScore;
        set => model.ShownScore = value;
    }

    private Text text = null!;

    /// <summary>Whether the shown number is still on its way to the score.</summary>
    public bool Counting => nowSouce != toSouce;

    protected override void Renew()
    {
        toSouce = 0;
        text = null!;
    }

    protected override void Awake() => text = GameObject.GetComponent<Text>()!;

    public void addToText(int souce)
    {
        toSouce = souce;
        PrefKeys.StoreScore(Engine.Prefs, souce);
    }

    public void setText(int score)
    {
        nowSouce = toSouce = score;
        Write();
        Engine.Prefs.SetInt(PrefKeys.socre, score);
    }

    /// <summary>Shows the score reached at once, the count cut short.</summary>
    public void Finish()
    {
        nowSouce = toSouce;
        Write();
    }

    protected override void Update()
    {
        var gap = Math.Abs(toSouce - nowSouce);
        if (gap > 10)
        {
            nowSouce += toSouce > nowSouce ? 10 : -10;
        }
        else
        {
            if (nowSouce == toSouce)
            {
                return;
            }
            nowSouce = toSouce;
        }
        Write();
    }

    private void Write() => text.SetNumber(nowSouce);
}
