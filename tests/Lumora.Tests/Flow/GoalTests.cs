/*
 * Checks the level goals against a GameState without any scene or screen. Counts are added to the
 * state and the same goal objects are asked again, so a goal is judged by the state passed in at
 * that moment. The chocolate goal is the exception, as it answers from a flag of its own. The
 * texts that goals give for themselves are checked as well.
 */
using Lumora.Board;
using Lumora.Flow;
using Xunit;

namespace Lumora.Tests.Flow;

public class GoalTests
{
    /// <summary>
    /// The state is dirtied first, so Reset has to clear old values and not merely start from empty
    /// ones. The keys must match each enum in full, which lets readers look up any kind without
    /// testing for a missing key.
    /// </summary>
    [Fact]
    public void A_reset_state_holds_a_zero_for_every_value_of_every_kind_and_no_score()
    {
        var state = new GameState { score = 90, destroyedAllChocolates = true };
        state.AddCandy(CandyColor.Red);
        state.Reset();
        Assert.Equal(Enum.GetValues<CandyColor>(), state.collectedCandies.Keys);
        Assert.Equal(Enum.GetValues<ElementType>(), state.collectedElements.Keys);
        Assert.Equal(Enum.GetValues<SpecialBlockType>(), state.collectedSpecialBlocks.Keys);
        Assert.Equal(Enum.GetValues<CollectableType>(), state.collectedCollectables.Keys);
        var counts = state.collectedCandies.Values.Concat(state.collectedElements.Values)
            .Concat(state.collectedSpecialBlocks.Values).Concat(state.collectedCollectables.Values);
        Assert.All(counts, v => Assert.Equal(0, v));
        Assert.Equal(0, state.score);
        Assert.False(state.destroyedAllChocolates);
    }

    /// <summary>
    /// After the first round each count is 1 and the score 100, so no goal is met. The second round
    /// reaches 2 and 200 exactly, and the third goes past them.
    /// </summary>
    [Fact]
    public void Collect_goals_are_complete_at_their_amount_and_stay_complete_past_it()
    {
        var state = new GameState();
        state.Reset();
        Goal[] goals =
        [
            new CollectCandyGoal { candyType = CandyColor.Blue, amount = 2 },
            new CollectElementGoal { elementType = ElementType.Syrup2, amount = 2 },
            new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Marshmallow, amount = 2 },
            new CollectCollectableGoal { collectableType = CollectableType.Watermelon, amount = 2 },
            new ReachScoreGoal { score = 200 },
        ];
        Assert.All(goals, g => Assert.False(g.IsComplete(state)));
        for (var i = 0; i < 3; i++)
        {
            state.AddCandy(CandyColor.Blue);
            state.AddElement(ElementType.Syrup2);
            state.AddSpecialBlock(SpecialBlockType.Marshmallow);
            state.AddCollectable(CollectableType.Watermelon);
            state.score += 100;
            Assert.All(goals, g => Assert.Equal(i >= 1, g.IsComplete(state)));
        }

        // Colors are counted apart: the three blues added above leave red at 0, so one red gives
        // 1.
        state.AddCandy(CandyColor.Red);
        Assert.Equal(1, state.collectedCandies[CandyColor.Red]);
        // A target of 0 is met from the start, even by a state that was never reset.
        Assert.True(new ReachScoreGoal { score = 0 }.IsComplete(new GameState()));
    }

    /// <summary>
    /// Setting the flag on the state is not enough: the goal turns complete only when its own flag
    /// is set, which GameUi.UpdateGoals does on seeing the state's flag.
    /// </summary>
    [Fact]
    public void The_chocolate_goal_follows_its_own_flag_not_the_state()
    {
        var state = new GameState { destroyedAllChocolates = true };
        var goal = new DestroyAllChocolateGoal();
        Assert.False(goal.IsComplete(state));
        goal.completed = true;
        Assert.True(goal.IsComplete(new GameState()));
    }

    /// <summary>
    /// Numbers appear without separators, as in 12500, and kinds by their enum name, digit included
    /// and without a plural, as in "Collect 3 Syrup2".
    /// </summary>
    public static TheoryData<Goal, string> Texts => new()
    {
        { new ReachScoreGoal { score = 12500 }, "Reach 12500 points" },
        { new CollectCandyGoal { candyType = CandyColor.Blue, amount = 20 }, "Collect 20 Blue" },
        { new CollectElementGoal { elementType = ElementType.Syrup2, amount = 3 }, "Collect 3 Syrup2" },
        { new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Marshmallow, amount = 1000 }, "Collect 1000 Marshmallow" },
        { new CollectCollectableGoal { collectableType = CollectableType.Cherry, amount = 2 }, "Collect 2 Cherry" },
        { new DestroyAllChocolateGoal(), "Destroy all chocolate" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Goals_read_as_the_level_states_them(Goal goal, string text) => Assert.Equal(text, goal.ToString());
}
