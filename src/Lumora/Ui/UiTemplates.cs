/*
 * Ties each popup's path to the function that builds its node tree, and registers these with a
 * host. Popups are opened by path, so a path has to be registered through Install before OpenPopup
 * can use it. Install also registers the cloud bank and the three scenes, and sets up the praise
 * text.
 */
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>The popups' template paths, and the registration of those this layer builds.</summary>
public static class UiTemplates
{
    /// <summary>
    /// These constants are the keys of Builders as well as the paths callers pass, so both sides
    /// stay in step when one is changed.
    /// </summary>
    public const string AlertPopup = "Popups/AlertPopup";
    public const string LoadingPopup = "Popups/LoadingPopup";
    public const string SettingsPopup = "Popups/SettingsPopup";
    public const string InGameSettingsPopup = "Popups/InGameSettingsPopup";
    public const string ExitGamePopup = "Popups/ExitGamePopup";
    public const string LevelGoalsPopup = "Popups/LevelGoalsPopup";
    public const string WinPopup = "Popups/WinPopup";
    public const string LosePopup = "Popups/LosePopup";
    public const string NoMovesOrTimePopup = "Popups/NoMovesOrTimePopup";
    public const string SpecialCandiesAwardPopup = "Popups/SpecialCandiesAwardPopup";
    public const string RegenLevelPopup = "Popups/RegenLevelPopup";

    public const string BuyLivesPopup = "Popups/BuyLivesPopup";
    public const string BuyCoinsPopup = "Popups/BuyCoinsPopup";
    public const string BuyBoostersPopup = "Popups/BuyBoostersPopup";

    /// <summary>
    /// Holds the build methods themselves, so nothing is built when the table is made. Most entries
    /// name the namespace (Ui., Flow., Meta.) because the constant of the same name would otherwise
    /// hide the popup class; HelpPopup and StartGamePopup have no constant here and carry their own
    /// Path. A path listed twice would keep only the later builder.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<SceneNode>> Builders = new Dictionary<string, Func<SceneNode>>
    {
        [AlertPopup] = Ui.AlertPopup.BuildTemplate,
        [LoadingPopup] = Ui.LoadingPopup.BuildTemplate,
        [SettingsPopup] = Ui.SettingsPopup.BuildTemplate,
        [InGameSettingsPopup] = Ui.InGameSettingsPopup.BuildTemplate,
        [ExitGamePopup] = Ui.ExitGamePopup.BuildTemplate,
        [LevelGoalsPopup] = Flow.LevelGoalsPopup.BuildTemplate,
        [HelpPopup.Path] = HelpPopup.BuildTemplate,
        [WinPopup] = Flow.WinPopup.BuildTemplate,
        [LosePopup] = Flow.LosePopup.BuildTemplate,
        [NoMovesOrTimePopup] = Meta.NoMovesOrTimePopup.BuildTemplate,
        [SpecialCandiesAwardPopup] = Flow.SpecialCandiesAwardPopup.BuildTemplate,
        [RegenLevelPopup] = Flow.RegenLevelPopup.BuildTemplate,
        [StartGamePopup.Path] = StartGamePopup.BuildTemplate,
        [BuyBoostersPopup] = Meta.BuyBoostersPopup.BuildTemplate,
        [BuyCoinsPopup] = Meta.BuyCoinsPopup.BuildTemplate,
        [BuyLivesPopup] = Meta.BuyLivesPopup.BuildTemplate,
    };

    /// <summary>Every popup template by its path, the map's cloud bank, the home, map and level screens, and the praise template.</summary>
    public static void Install(GameHost host)
    {
        foreach (var (path, build) in Builders)
        {
            host.Templates.Register(path, build);
        }

        // The cloud bank is no popup, so it is registered apart from Builders, under the asset
        // name that LevelScene defines.
        host.Templates.Register(LevelScene.TopAsset, MapPage.BuildCloudBank);
        HomeScene.Register(host.Scenes);
        LevelScene.Register(host.Scenes);
        GameScene.Register(host.Scenes);
        ComplimentText.Install();
    }
}
