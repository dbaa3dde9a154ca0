using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The character offers and the pack rows the start-up alert puts first.</summary>
public partial class StartUpAlerts
{
    /// <summary>The first combo row's booster pictures and texts, shown for the once-only deals.</summary>
    public SceneObject? ComboBoosterGroup;
    /// <summary>The first combo row's two currency pictures, plus sign and two amount texts.</summary>
    public SceneObject?[] ComboCurrencyParts = Array.Empty<SceneObject?>();

    const string FirstOwnership = "1~0~0~0~0~0~0~0~0~0~0~0~0";

    /// <summary>
    /// Rebuilds the character offers from "offer_avatars": an end time (seconds since 1970), then
    /// "position,price" pairs. A value without pairs keeps the offers; a bad pair ends the reading
    /// and keeps what came before it.
    /// </summary>
    public void getOfferDetails()
    {
        string s = PMH_GameView.FireBaseGetStringValue("offer_avatars");
        if (s.Length == 0 || !s.Contains(',')) return;

        hasAnyOffers = hasOfferInRange1 = hasOfferInRange2 = hasOfferInRange3 = false;
        offersIDVal.Clear();
        offersIDPrice.Clear();
        offersIDOfferPrice.Clear();

        var pref = PMH_Preference.getInstance();
        PMH_Constants.hero_purchase_id = pref._Get(PMH_Constants.playerPref_hero_purchase, FirstOwnership);
        var owned = PMH_Constants.hero_purchase_id.Split('~');

        var parts = s.Split('~');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double end))
        {
            Log.Warning($"offer_avatars: '{parts[0]}' is no end time");
            return;
        }
        dOfferAvatarTimeVal = end;
        if (dOfferAvatarTimeVal - PMH_GameView.currentTimeSecsFromUTC1970() <= 0) return;

        for (int i = 1; i < parts.Length; i++)
        {
            var pair = parts[i].Split(',');
            if (pair.Length < 2
                || !int.TryParse(pair[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a)
                || !int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b)
                || a < 0 || a >= PMH_Hero.DisplayOrder.Length)
            {
                Log.Warning($"offer_avatars: '{parts[i]}' is not a position and price pair");
                return;
            }
            int id = PMH_GameView.charDisplayMapping(a);
            if (id < 0 || id >= StartUpCharacter_Buy_Coins.Length || id >= owned.Length
                || !int.TryParse(owned[id], NumberStyles.Integer, CultureInfo.InvariantCulture, out int flag))
            {
                Log.Warning($"offer_avatars: no ownership known for position {a}");
                return;
            }
            if (flag != 0 || b >= StartUpCharacter_Buy_Coins[id]) continue;

            offersIDVal.Add(id);
            offersIDPrice.Add(StartUpCharacter_Buy_Coins[id]);
            offersIDOfferPrice.Add(b);
            hasAnyOffers = true;
            if (a <= 4) hasOfferInRange1 = true;
            else if (a <= 8) hasOfferInRange2 = true;
            else if (a <= 13) hasOfferInRange3 = true;
        }
    }

    /// <summary>Picks the store and deal rows on offer that the coin, key and combo alerts show first, and the combo row's pictures.</summary>
    public void CoinKeyComBoPackOfferDatas()
    {
        CoinOffIndex = 1;
        KeyOffIndex = 8;
        ComboOffIndex = 0;
        var hero = PMH_GameView.pHero;
        var store = hero?.pPurchaseItemsData_Store;
        var deals = hero?.pPurchaseItemsData_Deals;

        // Later rows win; rows 2, 4, 6 and 7 are never the first one shown.
        foreach (int row in new[] { 0, 1, 3 })
            if (OnOffer(store, row)) CoinOffIndex = row;
        foreach (int row in new[] { 5, 8 })
            if (OnOffer(store, row)) KeyOffIndex = row;
        if (OnOffer(deals, 2)) ComboOffIndex = 2;
        if (OnOffer(deals, 4) && hero!.nDealComboOffer_1 == 1) ComboOffIndex = 4;
        if (OnOffer(deals, 5) && hero!.nDealComboOffer_2 == 1) ComboOffIndex = 5;

        bool boosters = ComboOffIndex >= 4;
        ComboBoosterGroup?.SetActive(boosters);
        foreach (var part in ComboCurrencyParts) part?.SetActive(!boosters);
    }

    /// <summary>What a character costs now: its offer price while its offer runs, else its menu price.</summary>
    public static int CharacterPrice(int id)
    {
        int at = hasAnyOffers && dOfferAvatarTimeVal - PMH_GameView.currentTimeSecsFromUTC1970() > 0 ? offersIDVal.IndexOf(id) : -1;
        if (at >= 0 && at < offersIDOfferPrice.Count) return offersIDOfferPrice[at];
        return id >= 0 && id < PMH_GameView.Character_Buy_Coins.Length ? PMH_GameView.Character_Buy_Coins[id] : 0;
    }

    static bool OnOffer(List<PMH_PurchaseItemsData>? rows, int i) => rows != null && i < rows.Count && rows[i].hasOffer;
}
