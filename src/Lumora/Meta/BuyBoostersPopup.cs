using System.Diagnostics.CodeAnalysis;
using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>The popup that sells a booster, or gives one for watching an advert.</summary>
public class BuyBoostersPopup : Behaviour
{
    /// <summary>The popup was opened as the free-booster offer of a level's first attempt: it offers the booster for an advert.</summary>
    private static readonly HostLocal<bool> AdsOpenLocal = new(default(bool));

    public static bool AdsOpen
    {
        get => AdsOpenLocal.Value;
        set => AdsOpenLocal.Value = value;
    }
}
