using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Screens;

/// <summary>The rating prompt: five stars that all rate five, and cancel.</summary>
public sealed class UserRatint : Component
{
    public int score;
    public Image? ivOne;
    public Image? ivTwo;
    public Image? ivThree;
    public Image? ivFore;
    public Image? ivFive;
    public string? star_normal;
    public string? star_check;
    public string? star_border;
    public bool isReload = true;

    /// <summary>The sprite names the game has; a star picture it lacks leaves its field empty.</summary>
    public Func<string, bool> spriteExists = _ => true;

    protected override void Renew()
    {
        score = 0;
        ivOne = ivTwo = ivThree = ivFore = ivFive = null;
        star_normal = star_check = star_border = null;
        isReload = true;
    }

    protected override void Start()
    {
        ivOne = StarImage("bt_start1/Image");
        ivTwo = StarImage("bt_start2/Image");
        ivThree = StarImage("bt_start3/Image");
        ivFore = StarImage("bt_start4/Image");
        ivFive = StarImage("bt_start5/Image");
        star_normal = LoadSprite("star_normal");
        star_check = LoadSprite("star_check");
        star_border = LoadSprite("star_normal_border");
    }

    private Image? StarImage(string path) => GameObject.Find(path)?.GetComponent<Image>();

    private string? LoadSprite(string name) => spriteExists(name) ? name : null;

    public void onRatintClickOne() => RateFive();

    public void onRatintClickTwo() => RateFive();

    public void onRatintClickThree() => RateFive();

    public void onRatintClickFore() => RateFive();

    public void onRatintClickFive() => RateFive();

    // Any star counts as five.
    private void RateFive()
    {
        score = 5;
        onConfirmClick();
    }

    public void onConfirmClick()
    {
        GameObject.SetActive(false);
        var scoreParameter = EventParameter.Of("score", (long)score);
        var platformParameter = EventParameter.Of("platform", "android");
        OpenStorePage(Engine.Config().StoreLink);
        Engine.Prefs.SetInt(PrefKeys.isScore, 1);
        Engine.Analytics().LogEvent("rate", scoreParameter, platformParameter);
    }

    // Only a web address goes to the system's opener; not reaching the page changes nothing else.
    private void OpenStorePage(string link)
    {
        if (!Links.IsWebAddress(link))
        {
            return;
        }
        try
        {
            Engine.System.OpenLink(link);
        }
        catch (Exception)
        {
            // Whatever the opener throws, the rating still counts.
        }
    }

    public void onCancelClick() => GameObject.SetActive(false);

    public void newGame()
    {
        if (isReload)
        {
            GameHelp.instance.NewGame();
        }
    }

    public void refreshRating()
    {
        Image?[] stars = [ivOne, ivTwo, ivThree, ivFore, ivFive];
        foreach (var star in stars)
        {
            SetSprite(star, star_normal);
        }
        if (score is >= 1 and <= 5)
        {
            for (var i = 0; i < score; i++)
            {
                SetSprite(stars[i], star_check);
            }
        }
    }

    public void ratingWarn()
    {
        foreach (var star in new[] { ivOne, ivTwo, ivThree, ivFore, ivFive })
        {
            SetSprite(star, star_border);
        }
    }

    private static void SetSprite(Image? image, string? sprite)
    {
        if (image is not null)
        {
            image.Sprite = sprite ?? "";
        }
    }

    public void setReload(bool reload) => isReload = reload;
}
