using System.Numerics;
using Tessaroo.Platform;

namespace Tessaroo.Play;

/// <summary>
/// A bright frame round a rectangle of the screen, made of four edges so its line keeps one width at any size.
/// Shows where the keyboard stands: round the chosen tray piece, and round the cells the piece is aimed at.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Width of the frame's line in design units.</summary>
    public const float Line = 16f;

    public Image top = null!;
    public Image bottom = null!;
    public Image left = null!;
    public Image right = null!;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>How a ring looks where the piece would not go down: dimmed, as the preview is gone.</summary>
    public static readonly Color4 Refused = Color4.White.WithAlpha(0.45f);

    /// <summary>Frames the rectangle of this centre and size (the line lies just outside it), in this tint.</summary>
    public void Show(Vector3 centre, Vector2 size, Color4 tint)
    {
        Tint(top, tint);
        Tint(bottom, tint);
        Tint(left, tint);
        Tint(right, tint);
        GameObject.Position = centre;
        var w = size.X + 2 * Line;
        var h = size.Y + 2 * Line;
        Place(top, 0, (h - Line) / 2, w, Line);
        Place(bottom, 0, -(h - Line) / 2, w, Line);
        Place(left, -(w - Line) / 2, 0, Line, h - 2 * Line);
        Place(right, (w - Line) / 2, 0, Line, h - 2 * Line);
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }

    private static void Tint(Image edge, Color4 tint)
    {
        if (edge.Color != tint)
        {
            edge.Color = tint;
        }
    }

    private static void Place(Image edge, float x, float y, float w, float h)
    {
        var at = new Vector3(x, y, 0);
        if (edge.GameObject.LocalPosition != at)
        {
            edge.GameObject.LocalPosition = at;
        }
        var size = new Vector2(w, h);
        if (edge.Size != size)
        {
            edge.Size = size;
        }
    }
}
