using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The behaviour of the start-up alert canvas; the class-wide offers are read by the character carousel.</summary>
public class StartUpAlerts : Behaviour
{
    /// <summary>Character offers are valid.</summary>
    public static bool hasAnyOffers;
    /// <summary>The offered model numbers and their prices in coins, two parallel lists.</summary>
    public static List<int> offersIDVal = new();
    public static List<int> offersIDPrice = new();
    /// <summary>The avatar offer's end, in seconds since 1970 (UTC).</summary>
    public static double dOfferAvatarTimeVal;

    internal static void ResetStatics()
    {
        hasAnyOffers = false;
        dOfferAvatarTimeVal = 0;
        offersIDVal = new List<int>();
        offersIDPrice = new List<int>();
    }

    /// <summary>Closes the alert: its slide-out, then the canvas is hidden 1.1 s later.</summary>
    public void CloseStartUpAlert(int sound)
    {
        if (sound != 0) PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        Transform.Find("MasterObj")?.Object.GetComponent<ClipPlayer>()?.Play("AlertDisappearToRight");
        Invoke(nameof(closeAlertAfterTime), 1.1f);
    }

    public void closeAlertAfterTime() => Object.SetActive(false);

    /// <summary>Rebuilds the character offers from the remote value "offer_avatars".</summary>
    [Pending("start-up offer alerts")]
    public void getOfferDetails() => PendingOperation.Called();

    /// <summary>Picks the coin, key and combo rows on offer and shows their pictures.</summary>
    [Pending("start-up offer alerts")]
    public void CoinKeyComBoPackOfferDatas() => PendingOperation.Called();
}
