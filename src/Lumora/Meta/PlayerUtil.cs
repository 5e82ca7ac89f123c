using System.Diagnostics.CodeAnalysis;
using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>
/// The access layer of the player's saved values. Reads always go to the store; writes through
/// <see cref="SetInt"/> are also mirrored in memory, a mirror no game rule reads.
/// </summary>
public static class PlayerUtil
{
    private static readonly HostLocal<Dictionary<string, object>> MapIntDataLocal = new(() => new Dictionary<string, object>());

    private static readonly HostLocal<List<string>> KeyListLocal =
        new(() => ["sound_enabled", "music_enabled", "Lollipop", "Bomb", "Switch", "ColorBomb", "player_star_total"]);

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static Dictionary<string, object> mapIntData
    {
        get => MapIntDataLocal.Value;
        set => MapIntDataLocal.Value = value;
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static List<string> keyList
    {
        get => KeyListLocal.Value;
        set => KeyListLocal.Value = value;
    }

    private static IPrefsStore Store => GameHost.RequireCurrent().Prefs;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key) => Store.GetInt(key);

    public static string GetString(string key) => Store.GetString(key);

    public static void SetInt(string key, int num)
    {
        Store.SetInt(key, num);
        settoMap(key, num);
    }

    /// <summary>
    /// Values set until the scope is disposed reach the save in one write, all or none: a win's stars, score,
    /// total and next level, or a purchase's coins and stock, never land half.
    /// <code>using (PlayerUtil.Batch()) { PlayerUtil.SetInt(a, 1); PlayerUtil.SetInt(b, 2); }</code>
    /// </summary>
    public static IDisposable Batch() => Store.Batch();

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static void settoMap(string key, object num) => mapIntData[key] = num;

    /// <summary>The mirrored integer; −1 when the key was not written through <see cref="SetInt"/> in this run.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static int getIntToMap(string key) => mapIntData.TryGetValue(key, out var v) && v is int i ? i : -1;

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static string getStrToMap(string key) => mapIntData.TryGetValue(key, out var v) ? v.ToString() ?? "" : "";
}
