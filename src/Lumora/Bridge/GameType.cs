namespace Lumora.Bridge;

/// <summary>Names this game over the native bridge; travels as its name.</summary>
public enum GameType
{
    Lumora = 0,
}
