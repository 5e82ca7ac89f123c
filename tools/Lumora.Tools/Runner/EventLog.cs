using System.Globalization;
using System.Text.Json;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Platform;
using Lumora.Ui;
using Lumora.Ui.Art;

namespace Lumora.Tools;

/// <summary>
/// What happened, in order and with the game time: sounds played (the music left out), popups opened, calls
/// to the native layer ("native"), its answers ("message"), boosters used ("booster"), and the hint's
/// "SuggestedMatch" and "Reset" ("trigger", with the cells of the pieces it reached). The closing popups are
/// always followed, as the result is read from them.
/// </summary>
internal sealed class EventLog
{
    private readonly GameHost host;
    private readonly List<(double Time, string Type, string Name, string[]? Args)> events = new();

    public EventLog(GameHost host, HeadlessBackend backend, NativeStandIn native, bool recording)
    {
        this.host = host;
        Recording = recording;
        BaseScene.PopupOpened += (_, path) =>
        {
            if (path is UiTemplates.WinPopup or UiTemplates.NoMovesOrTimePopup or UiTemplates.LosePopup)
            {
                LastEndPopup = path;
            }

            Add("popup", path, null);
        };
        if (!recording)
        {
            return;
        }

        backend.RecordedAudio.ClipPlayed += clip =>
        {
            if (clip != GameSounds.MusicName)
            {
                Add("sound", clip, null);
            }
        };
        native.Called += (method, args) => Add("native", method, args);
        GameBoard.HintTriggered += (trigger, nodes) =>
            Add("trigger", trigger, nodes.Select(n => Tile.Of(n) is { } t ? $"{t.x},{t.y}" : "?").ToArray());
        AdManager.MessageReceived += (message, argument) => Add("message", message, argument == null ? null : [argument]);
    }

    public bool Recording { get; }

    public string? LastEndPopup { get; private set; }

    /// <summary>The player bought more moves or seconds: the level is under way again.</summary>
    public void Continued() => LastEndPopup = null;

    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartArray("events");
        foreach (var (time, type, name, args) in events)
        {
            json.WriteStartObject();
            json.WriteNumber("time", Math.Round(time, 3));
            json.WriteString("type", type);
            json.WriteString("name", name);
            if (args != null)
            {
                json.WriteStartArray("args");
                foreach (var arg in args)
                {
                    json.WriteStringValue(arg);
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <summary>A booster took effect: its type, and the cells as --booster writes them, one argument each.</summary>
    public void BoosterUsed(BoosterType type, IReadOnlyList<(int X, int Y)> cells) =>
        Add("booster", type.ToString(), cells.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.X},{c.Y}")).ToArray());

    private void Add(string type, string name, string[]? args)
    {
        if (Recording)
        {
            events.Add((host.Time, type, name, args));
        }
    }
}
