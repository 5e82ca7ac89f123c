using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// A sink that can keep the unchanging bottom of a frame (backdrop, cells, the overlays under the pieces) in a
/// texture of the target's size, so that a still board costs one unblended copy instead of every layer's blending.
/// </summary>
public interface ILayerSink
{
    /// <summary>Whether a kept layer exists and has the current target's size.</summary>
    bool LayerFits { get; }

    /// <summary>Whether a bottom seen for the first time goes into the layer at once (a screenshot), not only once it stays.</summary>
    bool LayerAtOnce { get; }

    /// <summary>Sends the following quads into the kept layer, cleared as a frame is; false when no layer can be made.</summary>
    bool BeginLayer(Color background);

    /// <summary>Sends quads to the target again.</summary>
    void EndLayer();

    /// <summary>Copies the kept layer over the whole target, unblended.</summary>
    void DrawLayer();

    /// <summary>Whether a backdrop exists and has the current target's size.</summary>
    bool BackdropFits { get; }

    /// <summary>
    /// Sends the following quads into the backdrop, a second texture of the target's size cleared as a frame is: the
    /// picture at the very bottom, kept so that the picture itself need not stay loaded. False when none can be made.
    /// </summary>
    bool BeginBackdrop(Color background);

    void EndBackdrop();

    /// <summary>Copies the backdrop over the whole of what is drawn into now (the target or the kept layer), unblended.</summary>
    void DrawBackdrop();
}
