using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The menu characters' tables, ownership and the saved selection.</summary>
public partial class PMH_GameView
{
    public const int array_size = 13;
    /// <summary>Coin price by model number; offers replace entries.</summary>
    static readonly int[] BuyCoinsAsShipped = { 0, 50000, 100000, 1000000, 2000000, 75000, 20000, 100000, 250000, 500000, 150000, 30000, 200000 };
    const string FirstOwnership = "1~0~0~0~0~0~0~0~0~0~0~0~0";

    public static int[] Character_Buy_Coins = (int[])BuyCoinsAsShipped.Clone();
    /// <summary>Ownership by display position: 1 owned.</summary>
    public static int[] ready_character_idx = new int[array_size];
    /// <summary>Display position of the character the hero plays with.</summary>
    public static int playing_character;
    public static int selected_character, centre_character;
    /// <summary>A stored ownership text of the five-character format was extended at start-up.</summary>
    public static bool canUpgradeCharPref;
    public static float ang_btwn_Characters = 20f;
    public static float HScam_start_angle = 270f;
    public static float HScam_cur_angle = 270f;
    public static bool mov_btn;

    static class MenuCharacterStatics
    {
        internal static void ResetStatics()
        {
            Character_Buy_Coins = (int[])BuyCoinsAsShipped.Clone();
            ready_character_idx = new int[array_size];
            playing_character = selected_character = centre_character = 0;
            canUpgradeCharPref = false;
            ang_btwn_Characters = 20f;
            HScam_start_angle = HScam_cur_angle = 270f;
            mov_btn = false;
        }
    }

    /// <summary>
    /// The character carousel with the saved ownership and selection; ends by making the saved
    /// character the hero's.
    /// </summary>
    public static void InstantiateCharacter_select()
    {
        mov_btn = false;
        ang_btwn_Characters = 20f;
        ready_character_idx = new int[array_size];
        Character_Buy_Coins = (int[])BuyCoinsAsShipped.Clone();
        if (PMH_Hero.Character_DisplayOrder.Length != array_size) PMH_Hero.Character_DisplayOrder = (int[])PMH_Hero.DisplayOrder.Clone();
        if (StartUpAlerts.hasAnyOffers)
            for (int k = 0; k < StartUpAlerts.offersIDVal.Count && k < StartUpAlerts.offersIDPrice.Count; k++)
            {
                int id = StartUpAlerts.offersIDVal[k];
                if (id >= 0 && id < Character_Buy_Coins.Length) Character_Buy_Coins[id] = StartUpAlerts.offersIDPrice[k];
            }
        InstantiateCarouselCharacters();

        LoadOwnership();
        LoadSelection();

        if (pHero != null) pHero.changeCharacter(playing_character);
        else Log.Warning("InstantiateCharacter_select: no hero to give the selected character");
        PMH_Preference.getInstance()._SaveAll();
    }

    /// <summary>Builds the 3D characters of the screens and their camera.</summary>
    [Pending("menu characters")]
    public void Instantiate_3DGUIcharacters() => PendingOperation.Called();

    /// <summary>The 13 carousel models and the carousel camera.</summary>
    [Pending("menu characters")]
    static void InstantiateCarouselCharacters() => PendingOperation.Called();

    static void LoadOwnership()
    {
        var pref = PMH_Preference.getInstance();
        ready_character_idx = new int[array_size];
        ready_character_idx[0] = 1;
        canUpgradeCharPref = false;
        if (!pref._isKey_AlreadyPresent(PMH_Constants.playerPref_hero_purchase))
        {
            pref._Set(PMH_Constants.playerPref_hero_purchase, FirstOwnership);
            return;
        }
        PMH_Constants.hero_purchase_id = pref._Get(PMH_Constants.playerPref_hero_purchase, FirstOwnership);
        if (PMH_Constants.hero_purchase_id.Split('~').Length <= 5)
        {
            pref._Set(PMH_Constants.playerPref_hero_purchase, PMH_Constants.hero_purchase_id + "~0~0~0~0~0~0~0~0");
            PMH_Constants.hero_purchase_id = pref._Get(PMH_Constants.playerPref_hero_purchase, FirstOwnership);
            canUpgradeCharPref = true;
        }
        var parts = PMH_Constants.hero_purchase_id.Split('~');
        for (int i = 0; i < parts.Length && i < array_size; i++)
        {
            int model = PMH_Hero.Character_DisplayOrder[i];
            // A short or damaged text owns nothing more than it plainly says.
            if (model < parts.Length && int.TryParse(parts[model], NumberStyles.Integer, CultureInfo.InvariantCulture, out int owned))
                ready_character_idx[i] = owned;
        }
    }

    static void LoadSelection()
    {
        var pref = PMH_Preference.getInstance();
        if (!pref._isKey_AlreadyPresent(PMH_Constants.playerPref_hero_menu))
        {
            playing_character = 0;
            pref._Set(PMH_Constants.playerPref_hero_menu, 0);
            HScam_cur_angle = HScam_start_angle;
            return;
        }
        PMH_Constants.play_hero_idx = pref._Get(PMH_Constants.playerPref_hero_menu, 0);
        if (canUpgradeCharPref)
        {
            int position = Array.IndexOf(PMH_Hero.Character_DisplayOrder, PMH_Constants.play_hero_idx);
            if (position < 0) position = 0;
            pref._Set(PMH_Constants.playerPref_hero_menu, position);
            playing_character = position;
        }
        else playing_character = PMH_Constants.play_hero_idx;
        if (playing_character < 0 || playing_character >= array_size)
        {
            Log.Warning($"InstantiateCharacter_select: the saved character {playing_character} is not a display position; position 0 is played");
            playing_character = 0;
        }
        HScam_cur_angle = ang_btwn_Characters * playing_character + HScam_start_angle;
    }
}
