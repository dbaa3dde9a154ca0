using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The character menu over the carousel: it starts the carousel when shown, turns it a character
/// at a time with its arrows, and shows the centred character's price (or Ready when owned) and
/// description. The carousel itself moves in the controller's frame; leaving goes through the
/// controller's home button.
/// </summary>
public class MenuScreenManager : Behaviour
{
    public static PMH_GameView? gameViewObj;
    public static SceneObject? MenuScreen_Left, MenuScreen_Right, Icon;
    public static Text? Price, Description;

    /// <summary>The camera angle of the first and of the last character.</summary>
    public const float FirstAngle = 270f, LastAngle = PMH_GameView.array_size * 20 + 250;

    internal static void ResetStatics()
    {
        gameViewObj = null;
        MenuScreen_Left = MenuScreen_Right = Icon = null;
        Price = Description = null;
        shownPrice = int.MinValue;
    }

    protected override void OnCreate()
    {
        MenuScreen_Left = Transform.Find("MoveLeft")?.Object;
        MenuScreen_Right = Transform.Find("MoveRight")?.Object;
        Price = Transform.Find("BuyBut/Price")?.Object.GetComponent<Text>();
        Icon = Transform.Find("BuyBut/Icon")?.Object;
        Description = Transform.Find("BuyBut/Description")?.Object.GetComponent<Text>();
        gameViewObj = World.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_GameView>();
    }

    protected override void OnEnabled()
    {
        int centre = PMH_GameView.centre_character;
        shownPrice = int.MinValue;
        PMH_GameView.HScam_cur_angle = 20f * centre + 270f;
        if (PMH_GameView.heroSelection_onGUICam != null)
        {
            PMH_GameView.heroSelection_onGUICam.SetActive(true);
            var models = PMH_GameView.characters_List;
            for (int i = 0; i < PMH_GameView.array_size && i < models.Length; i++) models[i]?.SetActive(true);
            PMH_GameView.SetCarouselPoses(centre);
        }
        // Canvases here always draw over the whole screen, so the menu needs no camera of its own.
        PMH_GameView.canScrollInMenuScreen = true;
        ShowArrows(centre);
        if (Icon != null && Owned(centre)) Icon.SetActive(false);
        ShowPrice(centre);
        ShowDescription(centre);
    }

    protected override void OnFrame()
    {
        if (World.Input.GetKeyUp(KeyCode.Escape))
        {
            PMH_GameView.inst?.menubackbtnevent();
            return;
        }
        RefreshCentred();
    }

    /// <summary>Price, arrows and description of the character now in front; nothing is written while they stay.</summary>
    public static void RefreshCentred()
    {
        int centre = PMH_GameView.centre_character;
        ShowPrice(centre);
        ShowArrows(centre);
        ShowDescription(centre);
    }

    static bool Owned(int centre) =>
        centre >= 0 && centre < PMH_GameView.ready_character_idx.Length && PMH_GameView.ready_character_idx[centre] == 1;

    /// <summary>What the price label shows for a centred character: Ready when owned, else its coins.</summary>
    public static string PriceText(int centre) => Owned(centre)
        ? PMH_Constants.Ready
        : PMH_GameView.Character_Buy_Coins[PMH_GameView.charDisplayMapping(centre)].ToString(CultureInfo.InvariantCulture);

    // What the price label shows now, so a frame without a change writes (and allocates) nothing.
    static int shownPrice = int.MinValue;
    const int ShownReady = -1;

    static void ShowPrice(int centre)
    {
        if (centre < 0 || centre >= PMH_GameView.array_size) return;
        bool owned = Owned(centre);
        if (Icon != null && Icon.ActiveSelf == owned) Icon.SetActive(!owned);
        int shown = owned ? ShownReady : PMH_GameView.Character_Buy_Coins[PMH_GameView.charDisplayMapping(centre)];
        if (Price == null || (shown == shownPrice && Price.Content.Length > 0)) return;
        shownPrice = shown;
        Price.Content = PriceText(centre);
    }

    static void ShowDescription(int centre)
    {
        var texts = PMH_GameView.Character_DisplayString;
        if (Description == null || centre < 0 || centre >= texts.Length) return;
        string text = texts[centre] ?? "";
        if (Description.Content != text) Description.Content = text;
    }

    /// <summary>No left arrow at the first character, no right arrow at the last.</summary>
    static void ShowArrows(int centre)
    {
        Show(MenuScreen_Left, centre != 0);
        Show(MenuScreen_Right, centre != PMH_GameView.array_size - 1);

        static void Show(SceneObject? o, bool on)
        {
            if (o != null && o.ActiveSelf != on) o.SetActive(on);
        }
    }

    public void HS_CharLeftBtn() => StartButtonMove(-1);
    public void HS_CharRightBtn() => StartButtonMove(1);

    /// <summary>A move of one character; none at the end it would leave, none while one runs.</summary>
    void StartButtonMove(int direction)
    {
        HuaweiManager.Instance?.ShowInterstitial();
        float angle = PMH_GameView.HScam_cur_angle;
        if (angle == (direction < 0 ? FirstAngle : LastAngle) || PMH_GameView.mov_btn) return;
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        PMH_GameView.mov_btn = true;
        PMH_GameView.HScam_move_tym = 0;
        PMH_GameView.btn_SourceAngle = angle;
        PMH_GameView.btn_DestinationAngle = angle + direction * PMH_GameView.ang_btwn_Characters;
        PMH_GameView.HSbtn_start_tym = World.Clock.Time;
    }

    /// <summary>Buys the centred character, or plays it and leaves when it is owned.</summary>
    [Pending("character purchase")]
    public void HS_BuyCharacter() => PendingOperation.Called();
}
