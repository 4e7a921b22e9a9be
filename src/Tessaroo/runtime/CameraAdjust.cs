using Tessaroo.Platform;

namespace Tessaroo.Runtime;

/// <summary>Widens the camera on screens taller than the 1560 : 720 reference, once per screen load.</summary>
public sealed class CameraAdjust : Component
{
    protected override void Start()
    {
        var camera = GameObject.GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }
        camera.FieldOfView *= Factor(Engine.ScreenWidth, Engine.ScreenHeight);
    }

    /// <summary>The field-of-view factor for a screen of <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    public static float Factor(float w, float h)
    {
        var n = 1560f;
        if (h / w > 1560f / 720f)
        {
            n = MathF.Round(720f / w * h, MidpointRounding.ToEven);
        }
        return n / 1560f;
    }
}
