/*
 * Receives a press from UiEventSystem, on the nearest active handler at or above the element hit.
 */
using System.Numerics;

namespace Lumora.Platform;

public interface IPointerDownHandler
{
    void OnPointerDown(Vector2 canvasPoint);
}
