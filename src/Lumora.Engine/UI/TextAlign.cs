/*
 * Names three horizontal placements; Left is zero, so an unset field reads as Left.
 */
using System.Numerics;

namespace Lumora.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
