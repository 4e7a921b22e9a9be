using System.Numerics;

namespace Tessaroo.Platform;

/// <summary>A picture: a named sprite drawn centred on the object at <see cref="Size"/> local units, tinted.</summary>
public sealed class Image : Component
{
    private string sprite = "";
    private Vector2 size = new(100, 100);
    private Color4 color = Color4.White;

    public string Sprite
    {
        get => sprite;
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                VisualChanged();
            }
        }
    }

    public Vector2 Size { get => size; set => SetShown(ref size, value); }
    public Color4 Color { get => color; set => SetShown(ref color, value); }

    private (string Sprite, Vector2 Size, Color4 Color) asBuilt;

    protected internal override void Built() => asBuilt = (Sprite, Size, Color);

    protected internal override void Renew() => (Sprite, Size, Color) = asBuilt;

    /// <summary>The tint's alpha.</summary>
    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
