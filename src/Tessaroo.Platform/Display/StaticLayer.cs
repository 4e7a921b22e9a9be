namespace Tessaroo.Platform;

/// <summary>
/// Marks an object whose pictures, and those of its descendants, stay as they are during play (backgrounds,
/// the board's panel). A renderer may paint them once and reuse the result while they do not change.
/// </summary>
public sealed class StaticLayer : Component;
