/*
 * Chooses whether a striped candy clears its row or its column.
 */
namespace Lumora.Board;

public enum StripeDirection
{
    Horizontal = 0,
    Vertical = 1,
}
