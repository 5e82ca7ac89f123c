using Lumora.Bridge;
using Lumora.Platform;

namespace Lumora.Tools;

/// <summary>
/// The runner's person at the keyboard for the stand-in native layer: the --bridge answers, in order. An advert
/// takes "reward" or "skip", a purchase "buy" or "cancel"; interstitials and splashes run to their end without
/// taking one. With no answer left, an advert is skipped and a purchase cancelled, so a run never waits for ever.
/// </summary>
internal sealed class ScriptedNativeAnswers(IEnumerable<string> answers) : INativeStandInUi
{
    public const string Reward = "reward";
    public const string Skip = "skip";
    public const string Buy = "buy";
    public const string Cancel = "cancel";

    private readonly Queue<string> answers = new(answers);

    public int Left => answers.Count;

    /// <summary>Whether the next answer is one for a rewarded advert.</summary>
    public bool NextIsForAdvert => answers.Count > 0 && answers.Peek() is Reward or Skip;

    /// <summary>An answer that does not fit the question asked: the run stops with it as a command-line error.</summary>
    public string? Problem { get; private set; }

    /// <summary>The --bridge list: answers separated by ';'.</summary>
    public static List<string> ParseList(string text)
    {
        var list = new List<string>();
        foreach (var raw in text.Split(';'))
        {
            var answer = raw.Trim();
            if (answer is not (Reward or Skip or Buy or Cancel))
            {
                throw new OptionException($"--bridge takes answers out of reward, skip, buy and cancel separated by ';', not '{OptionReader.Cut(answer)}'.");
            }

            list.Add(answer);
        }

        return list;
    }

    public void ShowAdvert(AdvertKind kind, string placement, Action<bool> done)
    {
        if (kind != AdvertKind.Rewarded)
        {
            done(true);
            return;
        }

        done(Take(Reward, Skip, "a rewarded advert") == Reward);
    }

    public void ConfirmPurchase(string productId, string price, Action<bool> done) =>
        done(Take(Buy, Cancel, "the purchase of " + productId) == Buy);

    public void ShowLeaderboard(IReadOnlyList<int> scores)
    {
    }

    private string Take(string yes, string no, string what)
    {
        if (answers.Count == 0)
        {
            return no;
        }

        var next = answers.Peek();
        if (next != yes && next != no)
        {
            Problem ??= $"--bridge: {what} wants {yes} or {no}, but the next answer is {next}.";
            answers.Clear();
            return no;
        }

        return answers.Dequeue();
    }
}
