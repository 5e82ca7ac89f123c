/*
 * Receives a release from UiEventSystem by where the pointer is then, even if the press landed
 * elsewhere.
 */
using System.Numerics;

namespace Lumora.Platform;

public interface IPointerUpHandler
{
    void OnPointerUp(Vector2 canvasPoint);
}
