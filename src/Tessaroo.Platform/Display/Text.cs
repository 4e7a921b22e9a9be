using System.Globalization;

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
    private string text = "";

    // A number is kept as its digits, so a counter that changes every frame makes no new string.
    private readonly char[] digits = new char[11];
    private int digitCount = -1;

    /// <summary>The text; after <see cref="SetNumber"/> it is made from the digits when first read.</summary>
    public string Value
    {
        get
        {
            if (digitCount >= 0)
            {
                text = new string(digits, 0, digitCount);
                digitCount = -1;
            }
            return text;
        }
        set
        {
            if (digitCount < 0 && ReferenceEquals(value, text))
            {
                return;
            }
            text = value;
            digitCount = -1;
            Version++;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => digitCount >= 0 ? digits.AsSpan(0, digitCount) : text.AsSpan();

    /// <summary>Shows a whole number in invariant digits.</summary>
    public void SetNumber(int number)
    {
        Span<char> fresh = stackalloc char[11];
        number.TryFormat(fresh, out var written, default, CultureInfo.InvariantCulture);
        if (Chars.SequenceEqual(fresh[..written]))
        {
            return;
        }
        fresh[..written].CopyTo(digits);
        digitCount = written;
        Version++;
    }

    /// <summary>Counts every change of the text, so a renderer can tell a changed text without comparing it.</summary>
    public int Version { get; private set; }

    private (string Text, int Version, float FontSize, Color4 Color, TextAlign Align) asBuilt;

    protected internal override void Built()
    {
        _ = Value;
        asBuilt = (text, Version, FontSize, Color, Align);
    }

    protected internal override void Renew()
    {
        (text, Version, FontSize, Color, Align) = asBuilt;
        digitCount = -1;
        Array.Clear(digits);
    }

    public float FontSize { get; set; } = 60;
    public Color4 Color { get; set; } = Color4.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
}
