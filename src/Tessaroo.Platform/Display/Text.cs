namespace Tessaroo.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line of text, anchored on the object by <see cref="Align"/> and centred vertically.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 60;
    public Color4 Color { get; set; } = Color4.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
}
