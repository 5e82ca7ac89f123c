/*
 * Shows one goal as an icon with the amount still to go, then a tick or a cross. BuildTemplate
 * makes the node tree that GoalLists instantiates, and Fill must then bind a goal before updates
 * mean anything. GameUi passes the GameState to UpdateGoal on each refresh, which compares the
 * collected count with the last one shown and touches the display only on a change. Reaching the
 * target, or the chocolate being gone, leads to SetCompletedTick, which swaps the amount for the
 * tick.
 */
using System.Diagnostics.CodeAnalysis;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>One goal in a goal list: its icon, how many are still to go, and a tick or a cross once decided.</summary>
public sealed class GoalUiElement : Behaviour
{
    /// <summary>The space one element takes in a row.</summary>
    public const float Width = 92f;

    public UiImage image = null!;
    public UiText amountText = null!;
    public UiImage tickImage = null!;
    public UiImage crossImage = null!;
    public Goal? currentGoal;
    /// <summary>
    /// Stays 0 for a chocolate goal, which has no count.
    /// </summary>
    public int targetAmount;
    /// <summary>
    /// The count last shown, capped at targetAmount; the label reads targetAmount minus this.
    /// </summary>
    public int currentAmount;

    /// <summary>
    /// False both while the goal is undecided and after a cross, so it can't tell the two apart.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public bool isCompleted { get; private set; }

    public static Template Template { get; } = new("GoalUiElement", BuildTemplate);

    /// <summary>The icon on top, the count under it, the tick or cross over the icon's lower right corner.</summary>
    public static SceneNode BuildTemplate()
    {
        var root = new SceneNode("GoalUiElement");
        var element = new GoalUiElement();
        element.image = UiKit.Image(root, "Icon", "white", 0f, 14f, 72f, 72f);
        UiKit.Animate(element.image.Node, "GoalIcon");
        element.amountText = UiKit.Label(root, "Amount", "", 0f, -38f, Width, 40f, 34f);
        UiKit.Animate(element.amountText.Node, "GoalAmount");
        element.tickImage = UiKit.Image(root, "Tick", "tick", 24f, -26f, 46f, 46f);
        UiKit.Animate(element.tickImage.Node, "GoalTick");
        element.crossImage = UiKit.Image(root, "Cross", "cross", 24f, -26f, 46f, 46f);
        root.AddBehaviour(element);
        return root;
    }

    /// <summary>The icon's picture: "Game/" and the kind's name, "Candy" after a colour.</summary>
    public static string? IconPath(Goal goal) => goal switch
    {
        CollectCandyGoal c => "Game/" + c.candyType + "Candy",
        CollectElementGoal e => "Game/" + e.elementType,
        CollectSpecialBlockGoal b => "Game/" + b.specialBlockType,
        CollectCollectableGoal c => "Game/" + c.collectableType,
        DestroyAllChocolateGoal => "Game/Chocolate",
        _ => null,
    };

    public void Fill(Goal goal)
    {
        currentGoal = goal;
        var path = IconPath(goal);
        // A goal kind without a path keeps the template's "white" picture.
        if (path != null)
        {
            // Node.Host can be null, in which case the current host supplies the sprites.
            image.Sprite = (Node.Host ?? GameHost.RequireCurrent()).Sprites.Load(path);
        }

        switch (goal)
        {
            case DestroyAllChocolateGoal:
                amountText.Text = "All";
                break;
            case CollectCandyGoal or CollectElementGoal or CollectSpecialBlockGoal or CollectCollectableGoal:
                targetAmount = Amount(goal);
                amountText.Text = targetAmount.ToString();
                break;
        }
    }

    public void UpdateGoal(GameState state)
    {
        // The completed flag sits on the goal itself and lets the tick and sound happen once,
        // however often updates arrive.
        if (currentGoal is DestroyAllChocolateGoal chocolate && state.destroyedAllChocolates && !chocolate.completed)
        {
            // Seeing the chocolate gone is what completes this goal.
            chocolate.completed = true;
            SetCompletedTick(true);
            UiKit.PlaySound("ReachedGoal");
            return;
        }

        // Equal counts mean nothing is left to show. A chocolate goal also stops here, since both
        // its counts stay 0.
        if (currentAmount == targetAmount)
        {
            return;
        }

        var amount = Collected(state);
        if (amount == currentAmount)
        {
            return;
        }

        currentAmount = amount;
        if (amount >= targetAmount)
        {
            // Capping keeps the label from going negative and makes later calls return early: with
            // a target of 10 and 12 collected, this becomes 10 and the label 0.
            currentAmount = targetAmount;
            SetCompletedTick(true);
            UiKit.PlaySound("ReachedGoal");
        }

        amountText.SetNumber(targetAmount - currentAmount);
        // SetCompletedTick has already hidden the label if the goal was just reached, so the
        // amount animates only while some remain.
        if (amountText.Node.ActiveSelf)
        {
            amountText.Node.GetBehaviour<Animator>()?.SetTrigger("GoalAchieved");
        }
    }

    /// <summary>
    /// Either outcome hides the amount. Passing false marks the goal as missed with the cross,
    /// without animation or sound.
    /// </summary>
    public void SetCompletedTick(bool completed)
    {
        isCompleted = completed;
        amountText.Node.SetActive(false);
        if (completed)
        {
            tickImage.Node.SetActive(true);
            image.Node.GetBehaviour<Animator>()?.SetTrigger("GoalAchieved");
            tickImage.Node.GetBehaviour<Animator>()?.SetTrigger("GoalAchieved");
        }
        else
        {
            crossImage.Node.SetActive(true);
        }
    }

    protected override void OnCreate()
    {
        // Both marks start hidden, so SetCompletedTick only has to switch one on.
        tickImage.Node.SetActive(false);
        crossImage.Node.SetActive(false);
    }

    private static int Amount(Goal goal) => goal switch
    {
        CollectCandyGoal c => c.amount,
        CollectElementGoal e => e.amount,
        CollectSpecialBlockGoal b => b.amount,
        CollectCollectableGoal c => c.amount,
        _ => 0,
    };

    private int Collected(GameState state) => currentGoal switch
    {
        CollectCandyGoal c => state.collectedCandies.GetValueOrDefault(c.candyType),
        CollectElementGoal e => state.collectedElements.GetValueOrDefault(e.elementType),
        CollectSpecialBlockGoal b => state.collectedSpecialBlocks.GetValueOrDefault(b.specialBlockType),
        CollectCollectableGoal c => state.collectedCollectables.GetValueOrDefault(c.collectableType),
        _ => 0,
    };
}
