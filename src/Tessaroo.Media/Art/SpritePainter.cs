using Tessaroo.Design;

namespace Tessaroo.Media.Art;

/// <summary>
/// One painted picture: straight-alpha RGBA8, row 0 at the top, <paramref name="Width"/> pixels wide as shown. Painted
/// narrow (<paramref name="StoredWidth"/> less than the width), its middle column stands for all the columns
/// between: the picture is that column repeated there.
/// </summary>
public sealed record PaintedSprite(string Name, int Width, int Height, byte[] Rgba, int StoredWidth);

/// <summary>
/// Paints every sprite the screen design names, at about the size it is shown: its size in design units times the
/// scale the window shows the design at, so the renderer scales little. Pure C#, so it runs headless; sprites are
/// painted in parallel, largest first.
/// </summary>
public static class SpritePainter
{
    // Paint width: pictures the same all along their middle are painted that narrow and stretched (0: full width).
    private static readonly (string Name, int Width, int Height, Action<Canvas> Paint, int PaintWidth)[] Sheet =
    [
        (Sprites.Cell0, CellArt.Size, CellArt.Size, c => CellArt.Cell(c, 0), 0),
        (Sprites.Cell1, CellArt.Size, CellArt.Size, c => CellArt.Cell(c, 1), 0),
        (Sprites.Cell2, CellArt.Size, CellArt.Size, c => CellArt.Cell(c, 2), 0),
        (Sprites.Cell3, CellArt.Size, CellArt.Size, c => CellArt.Cell(c, 3), 0),
        (Sprites.Cell4, CellArt.Size, CellArt.Size, c => CellArt.Cell(c, 4), 0),
        (Sprites.Cell5, CellArt.Size, CellArt.Size, c => CellArt.Cell(c, 5), 0),
        (Sprites.Cell6, CellArt.Size, CellArt.Size, c => CellArt.Cell(c, 6), 0),
        (Sprites.Bomb, CellArt.Size, CellArt.Size, CellArt.Bomb, 0),
        (Sprites.BoardPanel, 840, 840, CellArt.BoardPanel, 200),
        (Sprites.Slot, CellArt.Size, CellArt.Size, CellArt.Slot, 0),
        (Sprites.ClearGlow, CellArt.Size, CellArt.Size, CellArt.ClearGlow, 0),
        (Sprites.FocusEdgeAcross, 16, 24, c => CellArt.FocusEdge(c, across: true), 0),
        (Sprites.FocusEdgeUp, 24, 16, c => CellArt.FocusEdge(c, across: false), 0),

        (Sprites.Blast0, 200, 200, c => EffectArt.Blast(c, 0), 0),
        (Sprites.Blast1, 200, 200, c => EffectArt.Blast(c, 1), 0),
        (Sprites.Blast2, 200, 200, c => EffectArt.Blast(c, 2), 0),
        (Sprites.Blast3, 200, 200, c => EffectArt.Blast(c, 3), 0),
        (Sprites.Blast4, 200, 200, c => EffectArt.Blast(c, 4), 0),
        (Sprites.BlastRing, 240, 240, EffectArt.BlastRing, 0),
        (Sprites.Spark, 48, 48, EffectArt.Spark, 0),
        (Sprites.Smoke, 128, 128, EffectArt.Smoke, 0),
        (Sprites.Shard0, 32, 32, c => EffectArt.Shard(c, 0), 0),
        (Sprites.Shard1, 32, 32, c => EffectArt.Shard(c, 1), 0),
        (Sprites.Shard2, 32, 32, c => EffectArt.Shard(c, 2), 0),
        (Sprites.Shard3, 32, 32, c => EffectArt.Shard(c, 3), 0),
        (Sprites.Shard4, 32, 32, c => EffectArt.Shard(c, 4), 0),
        (Sprites.Shard5, 32, 32, c => EffectArt.Shard(c, 5), 0),
        (Sprites.Shard6, 32, 32, c => EffectArt.Shard(c, 6), 0),
        (Sprites.Confetti, 16, 28, EffectArt.Confetti, 0),
        (Sprites.Target, CellArt.Size, CellArt.Size, EffectArt.Target, 0),

        // The background and backdrop are smooth, so they are painted small and scaled up.
        (Sprites.Background, 270, 480, FurnitureArt.Background, 0),
        (Sprites.White, 16, 16, FurnitureArt.White, 0),
        (Sprites.Panel, 800, 900, FurnitureArt.Panel, 240),
        (Sprites.Backdrop, 54, 96, FurnitureArt.Backdrop, 0),
        (Sprites.ButtonGreen, 400, 140, c => FurnitureArt.Button(c, Palette.Green), 140),
        (Sprites.ButtonBlue, 400, 140, c => FurnitureArt.Button(c, Palette.Blue), 140),
        (Sprites.ButtonGrey, 400, 140, c => FurnitureArt.Button(c, Palette.Grey), 140),
        (Sprites.Toast, 400, 120, FurnitureArt.Toast, 120),
        (Sprites.RoundButton, 150, 150, FurnitureArt.RoundButton, 0),
        (Sprites.Hand, 160, 160, RewardArt.Hand, 0),
        (Sprites.Crown, 160, 128, RewardArt.Crown, 0),
        (Sprites.Trophy, 200, 220, RewardArt.Trophy, 0),
        (Sprites.Medal1, 96, 96, c => RewardArt.Medal(c, 1), 0),
        (Sprites.Medal2, 96, 96, c => RewardArt.Medal(c, 2), 0),
        (Sprites.Medal3, 96, 96, c => RewardArt.Medal(c, 3), 0),
        (Sprites.LeaderRow, 900, 120, FurnitureArt.LeaderRow, 120),
        (Sprites.Ribbon, 600, 140, RewardArt.Ribbon, 0),

        (Sprites.IconPause, 96, 96, IconArt.Pause, 0),
        (Sprites.IconRefresh, 96, 96, IconArt.Refresh, 0),
        (Sprites.IconUndo, 96, 96, IconArt.Undo, 0),
        (Sprites.IconBomb, 96, 96, IconArt.Bomb, 0),
        (Sprites.IconShare, 96, 96, IconArt.Share, 0),
        (Sprites.IconClose, 96, 96, IconArt.Close, 0),
        (Sprites.IconSound, 96, 96, IconArt.Sound, 0),
        (Sprites.IconMusic, 96, 96, IconArt.Music, 0),
        (Sprites.IconRetry, 96, 96, IconArt.Retry, 0),
        (Sprites.IconHome, 96, 96, IconArt.Home, 0),
        (Sprites.IconPlay, 96, 96, IconArt.Play, 0),
        (Sprites.IconLock, 96, 96, IconArt.Lock, 0),

        (Sprites.BoosterOn, 150, 150, c => FurnitureArt.Booster(c, on: true), 0),
        (Sprites.BoosterOff, 150, 150, c => FurnitureArt.Booster(c, on: false), 0),
        (Sprites.SwitchTrackOn, 140, 72, c => FurnitureArt.SwitchTrack(c, on: true), 0),
        (Sprites.SwitchTrackOff, 140, 72, c => FurnitureArt.SwitchTrack(c, on: false), 0),
        (Sprites.SwitchKnob, 64, 64, FurnitureArt.SwitchKnob, 0),

        (Sprites.ChestBase, 300, 200, RewardArt.ChestBase, 0),
        (Sprites.ChestLid, 300, 130, RewardArt.ChestLid, 0),
        (Sprites.ChestGlow, 400, 400, RewardArt.ChestGlow, 0),

        (Sprites.Countdown0, 300, 300, c => RewardArt.Countdown(c, 0), 0),
        (Sprites.Countdown1, 300, 300, c => RewardArt.Countdown(c, 1), 0),
        (Sprites.Countdown2, 300, 300, c => RewardArt.Countdown(c, 2), 0),
        (Sprites.Countdown3, 300, 300, c => RewardArt.Countdown(c, 3), 0),
        (Sprites.Countdown4, 300, 300, c => RewardArt.Countdown(c, 4), 0),

        (Sprites.StarNormal, 120, 120, RewardArt.StarNormal, 0),
        (Sprites.StarCheck, 120, 120, RewardArt.StarCheck, 0),
        (Sprites.StarBorder, 120, 120, RewardArt.StarBorder, 0),
    ];

    /// <summary>How many sprites there are.</summary>
    public static int Count => Sheet.Length;

    /// <summary>
    /// What the opening screen shows, for a first game and a later one alike (any block colour may be dealt):
    /// painted before the first frame, the rest while it is on the screen.
    /// </summary>
    public static readonly IReadOnlySet<string> FirstScreen = new HashSet<string>(StringComparer.Ordinal)
    {
        Sprites.Background, Sprites.BoardPanel, Sprites.Slot, Sprites.Crown, Sprites.Hand, Sprites.Target,
        Sprites.Cell0, Sprites.Cell1, Sprites.Cell2, Sprites.Cell3, Sprites.Cell4, Sprites.Cell5, Sprites.Cell6,
        Sprites.RoundButton, Sprites.IconPause, Sprites.IconRetry, Sprites.IconShare,
    };

    /// <summary>Painted smaller than shown already, and smooth: the same at every scale.</summary>
    private static readonly IReadOnlySet<string> SameAtEveryScale = new HashSet<string>(StringComparer.Ordinal) { Sprites.Background, Sprites.Backdrop };

    public static IReadOnlyList<PaintedSprite> PaintAll(float scale = 1f) => Paint(_ => true, scale: scale);

    /// <summary>
    /// The sprites whose names pass <paramref name="which"/>, in the sheet's order, at <paramref name="scale"/>
    /// pixels per design unit: stretched to their width, or kept <paramref name="narrow"/> where they were painted
    /// so (the atlas stretches them as it draws).
    /// </summary>
    public static IReadOnlyList<PaintedSprite> Paint(Func<string, bool> which, bool narrow = false, float scale = 1f)
    {
        var rows = Array.FindAll(Sheet, r => which(r.Name));
        var painted = new PaintedSprite[rows.Length];
        // Largest first, so the big panels do not start last and hold up the finish.
        int[] order = [.. Enumerable.Range(0, rows.Length).OrderByDescending(i => (rows[i].PaintWidth > 0 ? rows[i].PaintWidth : rows[i].Width) * rows[i].Height)];
        Parallel.ForEach(order, i =>
        {
            var (name, width, height, paint, paintWidth) = rows[i];
            var at = SameAtEveryScale.Contains(name) ? 1f : scale;
            using var canvas = new Canvas(paintWidth > 0 ? paintWidth : width, height, at);
            paint(canvas);
            var shown = Canvas.Pixels(width, at);
            var stored = narrow ? canvas.PixelWidth : shown;
            painted[i] = new PaintedSprite(name, shown, canvas.PixelHeight, canvas.ToRgba8(stored), stored);
        });
        CanvasMemory.Release();
        return painted;
    }
}
