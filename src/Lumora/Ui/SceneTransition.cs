using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>Placed on a button that changes screen: which screen, how long the fade takes and its colour.</summary>
public sealed class SceneTransition : Behaviour
{
    public string scene = "<Insert scene name>";
    public float duration = 1.0f;
    public Color color = Color.Black;

    public void PerformTransition() => Transition.LoadLevel(scene, duration, color);
}
