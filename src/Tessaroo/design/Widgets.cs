using System.Numerics;
using Tessaroo.Platform;

namespace Tessaroo.Design;

/// <summary>Small builders the screen design is written with.</summary>
internal static class Widgets
{
    public static GameObject Obj(Scene s, string name, GameObject? parent, float x, float y)
    {
        var go = s.CreateObject(name, parent);
        go.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    public static Image Picture(Scene s, string name, GameObject? parent, float x, float y, string sprite, float w, float h, Color4? tint = null)
    {
        var go = Obj(s, name, parent, x, y);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Size = new Vector2(w, h);
        img.Color = tint ?? Color4.White;
        return img;
    }

    public static Text Label(Scene s, string name, GameObject? parent, float x, float y, string value, float size, Color4? colour = null, TextAlign align = TextAlign.Center)
    {
        var go = Obj(s, name, parent, x, y);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = colour ?? Color4.White;
        t.Align = align;
        return t;
    }

    /// <summary>A tap that gives the command, as every act of a player is given.</summary>
    public static Action Issue(Commands.GameCommand command) => () => Commands.GameCommands.Apply(command);

    /// <summary>A picture that answers taps with <paramref name="onTap"/>.</summary>
    public static GameObject TapButton(Scene s, string name, GameObject? parent, float x, float y, string sprite, float w, float h, Action? onTap)
    {
        var img = Picture(s, name, parent, x, y, sprite, w, h);
        var go = img.GameObject;
        go.AddComponent<HitArea>().Size = new Vector2(w, h);
        var button = go.AddComponent<Button>();
        if (onTap is not null)
        {
            button.AddListener(onTap);
        }
        return go;
    }

    /// <summary>A wide button with a label on it.</summary>
    public static GameObject LabelButton(Scene s, string name, GameObject? parent, float x, float y, string sprite, float w, float h, string label, Action? onTap, float fontSize = 56)
    {
        var go = TapButton(s, name, parent, x, y, sprite, w, h, onTap);
        Label(s, "label", go, 0, 4, label, fontSize);
        return go;
    }

    /// <summary>A round button with an icon on it.</summary>
    public static GameObject IconButton(Scene s, string name, GameObject? parent, float x, float y, float size, string icon, Action? onTap)
    {
        var go = TapButton(s, name, parent, x, y, Sprites.RoundButton, size, size, onTap);
        Picture(s, "icon", go, 0, 0, icon, size * 0.55f, size * 0.55f);
        return go;
    }

    /// <summary>A full-screen dimmed backdrop that keeps taps away from what lies behind a panel.</summary>
    public static GameObject Blocker(Scene s, string name, GameObject parent, float alpha = 0.72f)
    {
        var img = Picture(s, name, parent, Layout.Centre.X - parent.Position.X, Layout.Centre.Y - parent.Position.Y,
            Sprites.Backdrop, Layout.Width, Layout.Height, Color4.White.WithAlpha(alpha));
        img.GameObject.AddComponent<HitArea>().Size = new Vector2(Layout.Width, Layout.Height);
        img.GameObject.AddComponent<Screens.NoClickCtr>();
        return img.GameObject;
    }

    public static GroupOpacity Group(GameObject go, float alpha = 1)
    {
        var g = go.AddComponent<GroupOpacity>();
        g.Alpha = alpha;
        return g;
    }
}
