using System.Numerics;

namespace Tessaroo.Platform;

/// <summary>A picture: a named sprite drawn centred on the object at <see cref="Size"/> local units, tinted.</summary>
public sealed class Image : Component
{
    public string Sprite { get; set; } = "";
    public Vector2 Size { get; set; } = new(100, 100);
    public Color4 Color { get; set; } = Color4.White;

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
