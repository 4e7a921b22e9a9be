namespace Tessaroo.Platform;

// Pointer handlers. A component on an object with a HitArea receives the events of gestures that
// start on that object. The pointer position is Engine.Pointer.Position.

public interface IPressHandler
{
    void OnPress();
}

public interface IReleaseHandler
{
    void OnRelease();
}

public interface ITapHandler
{
    void OnTap();
}

public interface IDragBeginHandler
{
    void OnDragBegin();
}

public interface IDragMoveHandler
{
    void OnDragMove();
}

public interface IDragEndHandler
{
    void OnDragEnd();
}
