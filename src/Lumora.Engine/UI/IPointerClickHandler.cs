/*
 * Receives a click from UiEventSystem when press and release resolve to the same handler.
 */
namespace Lumora.Platform;

public interface IPointerClickHandler
{
    void OnPointerClick();
}
