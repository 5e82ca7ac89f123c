/*
 * Receives wheel movement from UiEventSystem while the pointer is over its element or a
 * descendant.
 */
namespace Lumora.Platform;

public interface IScrollHandler
{
    void OnScroll(float delta);
}
