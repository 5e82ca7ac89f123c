namespace Lumora.Platform;

/// <summary>A backend that wants to hear about each frame before it runs (the headless clock moves with it).</summary>
public interface IFrameObserver
{
    void FrameStarting(float dt);
}
