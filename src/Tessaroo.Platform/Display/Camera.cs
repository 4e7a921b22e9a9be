namespace Tessaroo.Platform;

/// <summary>
/// The screen's camera. It looks at the design screen's centre; the renderer shows the vertical extent that
/// <see cref="FieldOfView"/> gives against <see cref="DesignFieldOfView"/> (equal: exactly 1920 units).
/// </summary>
public sealed class Camera : Component
{
    public const float DesignFieldOfView = 60f;

    public float FieldOfView { get; set; } = DesignFieldOfView;

    /// <summary>How many design heights the view covers: 1 at the design field of view.</summary>
    public float ViewScale =>
        MathF.Tan(FieldOfView * MathF.PI / 360f) / MathF.Tan(DesignFieldOfView * MathF.PI / 360f);

    private float fieldAsBuilt;

    protected internal override void Built() => fieldAsBuilt = FieldOfView;

    protected internal override void Renew() => FieldOfView = fieldAsBuilt;

    protected internal override void Awake() => Scene.MainCamera = this;
}
