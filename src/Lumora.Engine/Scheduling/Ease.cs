/*
 * Selects the formula in Easing.Evaluate, where Linear takes the default branch.
 */
namespace Lumora.Platform;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    OutBack,
    InOutSine,
}
