/*
 * Receives drags from UiEventSystem: a begin past the threshold, then per-move deltas, then the
 * end.
 */
using System.Numerics;

namespace Lumora.Platform;

public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPoint);

    void OnDrag(Vector2 canvasDelta);

    void OnEndDrag();
}
