using Tessaroo.Commands;
using Tessaroo.Platform;
using Tessaroo.Screens;
using static Tessaroo.Design.Widgets;

namespace Tessaroo.Design;

/// <summary>The dialogs of the running game: revive, pause, restart confirmation, rating, and the "Copied" notice.</summary>
internal static class Panels
{
    /// <summary>A hidden panel: a tap-swallowing backdrop and a card that eases in.</summary>
    private static (GameObject Panel, GameObject Card) Dialog(Scene s, GameObject? parent, string name, float cardHeight, float cardY = 1000, float cardWidth = 880)
    {
        // The panel stays at 0, 0, so the card's position reads as design-screen coordinates when
        // the parent is also at the origin or null. Dialog leaves the panel active; each caller
        // hides it after adding its content.
        var panel = Obj(s, name, parent, 0, 0);
        Group(panel);
        // Made before the card so that it lies behind it; in front it would cover the card's
        // buttons.
        Blocker(s, "blocker", panel, 0.82f);
        var card = Picture(s, "card", panel, 540, cardY, Sprites.Panel, cardWidth, cardHeight).GameObject;
        panel.AddComponent<PanelIntro>().card = card;
        return (panel, card);
    }

    /// <summary>The quiet choice of a dialog: a grey button with a dark label.</summary>
    private static GameObject SecondaryButton(Scene s, string name, GameObject parent, float x, float y, string label, Action? onTap)
    {
        var button = LabelButton(s, name, parent, x, y, Sprites.ButtonGrey, 420, 100, label, onTap, 44);
        // Relies on LabelButton naming its text object "label". Both lookups assume success, so a
        // changed name there would end in a null reference here.
        button.Find("label")!.GetComponent<Text>()!.Color = TextColours.OnGrey;
        return button;
    }

    public static PanelReviveCtr Revive(Scene s, GameObject parent)
    {
        // Tall enough to cover the whole board, so no row peeks out above it; the dimmed tray stays in view below.
        const float cardHeight = 1000, titleY = 380, subtitleY = 300, reviveY = -220, reviveHeight = 140;
        var (panel, card) = Dialog(s, parent, "revivePanel", cardHeight, 1080, 920);
        var ctr = panel.AddComponent<PanelReviveCtr>();
        var heading = Obj(s, "heading", card, 0, 0);
        Label(s, "title", heading, 0, titleY, "Out of moves!", 72, TextColours.Gold);
        Label(s, "subtitle", heading, 0, subtitleY, "Keep going with a fresh single block", 40, TextColours.Muted);
        ctr._IGTime = Picture(s, "countdown", card, 0, 60, Sprites.Countdown4, 320, 320);
        ctr._Times = [Sprites.Countdown0, Sprites.Countdown1, Sprites.Countdown2, Sprites.Countdown3, Sprites.Countdown4];
        // Once the countdown is hidden, the heading's middle goes to the middle between the card's top and the
        // revive button's.
        var settle = heading.AddComponent<ReviveHeading>();
        settle.countdown = ctr._IGTime.GameObject;
        settle.settledDrop = (titleY + subtitleY) / 2 - (cardHeight / 2 + reviveY + reviveHeight / 2) / 2;
        var revive = LabelButton(s, "reviveButton", card, 0, reviveY, Sprites.ButtonGreen, 560, reviveHeight, "Revive", Issue(GameCommand.Answer(OpenPanel.Revive, PanelAnswer.Default)), 62);
        Picture(s, "icon", revive, -190, 4, Sprites.IconPlay, 60, 60);
        SecondaryButton(s, "noThanks", card, 0, -380, "No thanks", Issue(GameCommand.Answer(OpenPanel.Revive, PanelAnswer.Close)));
        panel.SetActive(false);
        return ctr;
    }

    public static PauseGameCtr Pause(Scene s, GameObject parent)
    {
        var (panel, card) = Dialog(s, parent, "pausePanel", 900);
        var ctr = panel.AddComponent<PauseGameCtr>();
        Label(s, "title", card, 0, 340, "Paused", 80, TextColours.SoftWhite);
        var close = IconButton(s, "close", card, 370, 380, 100, Sprites.IconClose, null);
        close.LocalScale = new System.Numerics.Vector3(0.9f);
        Picture(s, "soundIcon", card, -300, 160, Sprites.IconSound, 70, 70);
        Label(s, "soundLabel", card, -240, 160, "Sound", 52, TextColours.SoftWhite, TextAlign.Left);
        Switch(s, card, "voice", 250, 160);
        Picture(s, "musicIcon", card, -300, 20, Sprites.IconMusic, 70, 70);
        Label(s, "musicLabel", card, -240, 20, "Music", 52, TextColours.SoftWhite, TextAlign.Left);
        Switch(s, card, "music", 250, 20);
        LabelButton(s, "resume", card, 0, -170, Sprites.ButtonGreen, 560, 130, "Resume", Issue(GameCommand.Resume), 58);
        LabelButton(s, "restartNow", card, 0, -330, Sprites.ButtonBlue, 560, 120, "New game", Issue(GameCommand.NewGame), 50);
        panel.SetActive(false);
        return ctr;
    }

    /// <summary>An on/off switch of two halves, each with its own button; the knob pictures show the state.</summary>
    private static void Switch(Scene s, GameObject parent, string name, float x, float y)
    {
        var sw = Picture(s, name, parent, x, y, Sprites.SwitchTrackOff, 200, 92, Color4.White.WithAlpha(0.35f)).GameObject;
        var on = Picture(s, "on", sw, 0, 0, Sprites.SwitchTrackOn, 200, 92).GameObject;
        var onButton = Obj(s, "btn", on, 50, 0);
        onButton.AddComponent<HitArea>().Size = new System.Numerics.Vector2(100, 100);
        onButton.AddComponent<Button>();
        var off = Picture(s, "off", sw, 0, 0, Sprites.SwitchTrackOff, 200, 92).GameObject;
        var offButton = Obj(s, "btn", off, -50, 0);
        offButton.AddComponent<HitArea>().Size = new System.Numerics.Vector2(100, 100);
        offButton.AddComponent<Button>();
        Picture(s, "off1", sw, 54, 0, Sprites.SwitchKnob, 80, 80);
        Picture(s, "on1", sw, -54, 0, Sprites.SwitchKnob, 80, 80).GameObject.SetActive(false);
        // Told by the pause panel, at its start, what it switches and how it stands.
        sw.AddComponent<SwitchButCtr>();
    }

    public static PauseWarnCtr RestartConfirm(Scene s, GameObject parent)
    {
        var (panel, card) = Dialog(s, parent, "restartPanel", 640);
        var ctr = panel.AddComponent<PauseWarnCtr>();
        Label(s, "title", card, 0, 200, "Restart?", 76, TextColours.SoftWhite);
        Label(s, "subtitle", card, 0, 110, "This game's progress will be lost", 40, TextColours.Muted);
        LabelButton(s, "confirm", card, 0, -60, Sprites.ButtonGreen, 520, 130, "Restart", Issue(GameCommand.Answer(OpenPanel.RestartConfirm, PanelAnswer.Default)), 56);
        SecondaryButton(s, "close", card, 0, -210, "Cancel", Issue(GameCommand.Answer(OpenPanel.RestartConfirm, PanelAnswer.Close)));
        panel.SetActive(false);
        return ctr;
    }

    public static UserRatint Rating(Scene s, GameObject? parent, string name)
    {
        var (panel, card) = Dialog(s, parent, name, 700);
        var ctr = panel.AddComponent<UserRatint>();
        ctr.spriteExists = n => Array.IndexOf(Sprites.All, n) >= 0;
        Label(s, "title", card, 0, 230, "Enjoying Tessaroo?", 66, TextColours.Gold);
        Label(s, "subtitle", card, 0, 150, "Tap a star to rate us", 42, TextColours.Muted);
        var intro = panel.GetComponent<PanelIntro>()!;
        for (var i = 0; i < 5; i++)
        {
            // The prompt finds its stars at "bt_startN/Image" below itself, so they sit on the panel and ride the card.
            var star = Obj(s, "bt_start" + (i + 1), panel, card.LocalPosition.X - 300 + 150 * i, card.LocalPosition.Y + 10);
            intro.riders.Add(star);
            star.AddComponent<HitArea>().Size = new System.Numerics.Vector2(140, 140);
            star.AddComponent<Button>().AddListener(Issue(GameCommand.Rate(i + 1)));
            Picture(s, "Image", star, 0, 0, Sprites.StarCheck, 124, 124);
        }
        SecondaryButton(s, "cancel", card, 0, -200, "Not now", Issue(GameCommand.Answer(OpenPanel.Rating, PanelAnswer.Close)));
        panel.SetActive(false);
        return ctr;
    }

    /// <summary>The keys, one line each: the key on the left, what it does on the right.</summary>
    private static readonly (string Key, string Does)[] KeyLines =
    [
        ("1  2  3  Tab", "Take a piece"),
        ("Arrows", "Move it a cell"),
        ("Enter  Space", "Drop it"),
        ("Esc", "Put back, close, pause"),
        ("R  Z  B", "Refresh, undo, bomb"),
        ("M  S", "Music, sound"),
        ("E", "Less motion, on and off"),
        ("F1  H", "These keys"),
    ];

    public static GameObject Keys(Scene s, Play.KeyboardCtr keyboard)
    {
        const float lineHeight = 78;
        var height = 360 + lineHeight * KeyLines.Length;
        var (panel, card) = Dialog(s, null, "keysPanel", height, 1000, 920);
        Label(s, "title", card, 0, height / 2 - 100, "Keys", 66, TextColours.Gold);
        var top = height / 2 - 200;
        for (var i = 0; i < KeyLines.Length; i++)
        {
            var y = top - lineHeight * i;
            Label(s, "key" + i, card, -360, y, KeyLines[i].Key, 40, TextColours.Gold, TextAlign.Left);
            Label(s, "does" + i, card, -70, y, KeyLines[i].Does, 40, TextColours.SoftWhite, TextAlign.Left);
        }
        SecondaryButton(s, "keysClose", card, 0, -height / 2 + 110, "Close", Issue(GameCommand.Keys(false)));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>What the less-motion key just did, said at the foot of the screen like any notice.</summary>
    public static void MotionNotice(Scene s, Play.KeyboardCtr keyboard)
    {
        var notice = Obj(s, "motionNotice", null, 540, 100);
        Group(notice);
        // A dark copy just below keeps it readable over the boosters.
        keyboard.motionShadow = Label(s, "shadow", notice, 0, -4, "", 46, Color4.FromHex(0x1B1F45).WithAlpha(0.85f));
        keyboard.motionText = Label(s, "text", notice, 0, 0, "", 46, TextColours.SoftWhite);
        keyboard.motionNotice = notice.AddComponent<Notice>();
        notice.SetActive(false);
    }

    public static void CopiedNotice(Scene s, RunGameCtr runGame)
    {
        // At the foot of the screen: over the board or the final score it would hide what matters.
        var notice = Obj(s, "copiedNotice", null, 540, 100);
        Group(notice);
        Picture(s, "ground", notice, 0, 0, Sprites.Toast, 420, 110);
        Label(s, "text", notice, 0, 4, "Copied", 44, TextColours.SoftWhite);
        var ctr = notice.AddComponent<Notice>();
        runGame.Shared += ctr.Show;
        notice.SetActive(false);
    }

}
