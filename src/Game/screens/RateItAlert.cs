/*
 * Runs the rating pop-up as a small state machine whose state, nRateAlertWindow, lives in the
 * shared prompt PMH_GameView.pRateit and not in this component. OnCreate looks up the panels and
 * labels once; OnEnabled refills the captions, clears the stars and shows the panel the prompt's
 * window asks for. GiveStar picks the next window from the pressed star and lets StarSelected
 * switch to it after a delay. SendBtn and RateBtn hand the result to the prompt, mark the rating
 * finished and save. Without a prompt the panels stay as they are and the buttons do little more
 * than click or close.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The rating pop-up: one to five stars; up to three lead to a feedback mail, four thank and close,
/// five open the game's store page.
/// </summary>
public class RateItAlert : Behaviour
{
    public SceneObject? RateItNow, AskRateitBg, FeedBackView;
    public Text? RateYourExp, ThanksForFeedBack, LikeRV, ThanksForPlayTxt, WeAppreciateTxt, RateItTxt, SendFeedBack,
        To, Support, Subject, RV_FeedBack, Message, PlaceTxt, InputTxt, SendTxt;

    public const string ThanksText = "Thanks for your Feedback";
    /// <summary>The longest feedback the field takes.</summary>
    public const int FeedbackLimit = 500;

    /// <summary>
    /// Index 0 holds the object G1 and index 4 holds G5, so a rating of k lights the indices below
    /// k.
    /// </summary>
    readonly SceneObject?[] litStars = new SceneObject?[5];
    InputField? field;

    /// <summary>
    /// A missing object gives null instead of an exception, which is why the fields are nullable
    /// and the callers test them before use.
    /// </summary>
    T? Get<T>(string path) where T : Component => Transform.Find("MasterObj/" + path)?.Object.GetComponent<T>();
    SceneObject? Obj(string path) => Transform.Find("MasterObj/" + path)?.Object;

    protected override void OnCreate()
    {
        AskRateitBg = Obj("AskRateItBg");
        RateItNow = Obj("RateItNow");
        FeedBackView = Obj("FeedBackView");
        RateYourExp = Get<Text>("AskRateItBg/RateYourExp");
        ThanksForFeedBack = Get<Text>("AskRateItBg/ThanksForFeedback");
        for (int k = 0; k < litStars.Length; k++)
            litStars[k] = Obj("AskRateItBg/Stars/G" + (k + 1).ToString(CultureInfo.InvariantCulture));
        LikeRV = Get<Text>("RateItNow/LikeRV");
        ThanksForPlayTxt = Get<Text>("RateItNow/ThanksForPlayTxt");
        WeAppreciateTxt = Get<Text>("RateItNow/WeAppreciateTxt");
        RateItTxt = Get<Text>("RateItNow/RateBtn/RateItTxt");
        SendFeedBack = Get<Text>("FeedBackView/SendFeedBack");
        To = Get<Text>("FeedBackView/To");
        Support = Get<Text>("FeedBackView/Support@");
        Subject = Get<Text>("FeedBackView/Subject");
        RV_FeedBack = Get<Text>("FeedBackView/RV_Feedback");
        Message = Get<Text>("FeedBackView/Message");
        field = Get<InputField>("FeedBackView/InputField");
        PlaceTxt = Get<Text>("FeedBackView/InputField/Placeholder");
        InputTxt = Get<Text>("FeedBackView/InputField/InputTxt");
        SendTxt = Get<Text>("FeedBackView/SendBtn/SendTxt");
    }

    static PMH_RateIt? Prompt => PMH_GameView.pRateit;

    static void Set(Text? label, string text)
    {
        if (label != null) label.Content = text;
    }

    /// <summary>
    /// Captions are written on each opening, not once in OnCreate, so they follow the current
    /// language strings and the prompt's game name.
    /// </summary>
    protected override void OnEnabled()
    {
        var prompt = Prompt;
        string name = prompt?.gameName ?? "Runvale";
        Set(RateYourExp, PMH_Constants.RateYourExp);
        Set(ThanksForFeedBack, ThanksText);
        ThanksForFeedBack?.Object.SetActive(false);
        Set(LikeRV, PMH_Constants.Like + " " + name + "?");
        Set(ThanksForPlayTxt, PMH_Constants.ThanksForPlaying + " " + name + ", " + PMH_Constants.MomentToRateUs);
        Set(WeAppreciateTxt, PMH_Constants.AppreciateYourReviews + PMH_Constants.ImprovingThisGame);
        Set(RateItTxt, PMH_Constants.RateIt);
        Set(SendFeedBack, PMH_Constants.Send + " " + PMH_Constants.Feedback);
        Set(To, PMH_Constants.To);
        Set(Support, ": " + (prompt?.toSupportMail ?? ""));
        Set(Subject, PMH_Constants.Subject);
        Set(RV_FeedBack, ": " + name + " " + PMH_Constants.Feedback);
        Set(Message, PMH_Constants.Message);
        Set(PlaceTxt, PMH_Constants.ProvideReason);
        // The starting text goes into the input field when the canvas has one, else into the plain
        // label. SendBtn reads the two back in the same order, so keep both places in step.
        if (field != null) field.SetTextWithoutNotify(PMH_Constants.RateYourExp);
        else Set(InputTxt, PMH_Constants.RateYourExp);
        // The stars are cleared first, then StarSelected opens the panel of the window the prompt
        // already holds, which need not be the ask panel.
        LightStars(0);
        StarSelected();
    }

    void LightStars(int count)
    {
        // Writes all five stars, so a lower second choice also puts lit ones out: a count of 3
        // turns on indices 0 to 2 and turns off 3 and 4.
        for (int k = 0; k < litStars.Length; k++) litStars[k]?.SetActive(k < count);
    }

    /// <summary>The panel of the prompt's window; window 3 closes the pop-up.</summary>
    public void StarSelected()
    {
        var prompt = Prompt;
        if (prompt == null) return;
        // A window outside 0 to 3 matches no case and leaves the current panel showing.
        switch (prompt.nRateAlertWindow)
        {
            case 0: Show(AskRateitBg); break;
            case 1: Show(RateItNow); break;
            case 2: Show(FeedBackView); break;
            case 3:
                Show(null);
                Object.SetActive(false);
                break;
        }
    }

    void Show(SceneObject? panel)
    {
        // At most one panel is on after this call; passing null switches all three off, which
        // window 3 relies on before it closes the pop-up.
        AskRateitBg?.SetActive(panel == AskRateitBg && panel != null);
        RateItNow?.SetActive(panel == RateItNow && panel != null);
        FeedBackView?.SetActive(panel == FeedBackView && panel != null);
    }

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    /// <summary>The store page and the finished mark, saved at once.</summary>
    static void RateAndFinish(PMH_RateIt prompt)
    {
        // The save comes last so that it includes the finished mark set just before it.
        prompt.RateitNow();
        prompt.setRateitFinished();
        PMH_Preference.getInstance()._SaveAll();
    }

    public void GiveStar()
    {
        Click();
        var prompt = Prompt;
        if (prompt == null) return;
        // The rating is the name of the selected UI object, so the star buttons must be named 1 to
        // 5. With nothing selected, or a name that is not a whole number, the press ends here with
        // only the click heard.
        if (!int.TryParse(World.Ui.CurrentSelected?.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int k)) return;
        // Only the lighting is clamped; the switch below sees the raw number, so a value outside 1
        // to 5 sets no new window.
        LightStars(Math.Clamp(k, 0, litStars.Length));
        float delay = 2f;
        switch (k)
        {
            case 1 or 2 or 3:
                prompt.nRateAlertWindow = 2;
                prompt.subjTxt = prompt.gameName + " feedback " + k.ToString(CultureInfo.InvariantCulture) + " Stars";
                break;
            case 4:
                ThanksForFeedBack?.Object.SetActive(true);
                prompt.nRateAlertWindow = 3;
                PMH_GameView.pHero?.post_Analytics_RateIt("star_4");
                break;
            // Five stars take one of two paths. With rateITVal at 0, or no pAds at all, the store
            // opens at once and the pop-up closes after 1 s; with another value the player first
            // gets the RateItNow panel, whose button does the same work.
            case 5 when (PMH_GameView.pAds?.rateITVal ?? 0) == 0:
                prompt.nRateAlertWindow = 3;
                RateAndFinish(prompt);
                delay = 1f;
                break;
            case 5:
                prompt.nRateAlertWindow = 1;
                break;
        }
        // A second press within the delay replaces the first: pressing 2 and then 5 leaves one
        // pending switch, timed from the later press and using the window it set.
        CancelInvoke(nameof(StarSelected));
        Invoke(nameof(StarSelected), delay);
    }

    public void SendBtn()
    {
        var prompt = Prompt;
        // The body must be stored before sendMail is called on the same prompt. The field's text
        // wins, then the plain label, then an empty body.
        if (prompt != null) prompt.bodyTxt = field?.Text ?? InputTxt?.Content ?? "";
        Click();
        if (prompt == null) return;
        prompt.sendMail();
        prompt.setRateitFinished();
        PMH_Preference.getInstance()._SaveAll();
    }

    public void RateBtn()
    {
        Click();
        var prompt = Prompt;
        if (prompt != null) RateAndFinish(prompt);
        Object.SetActive(false);
    }

    public void closeEvent()
    {
        // Closing only withdraws the request to show the alert; unlike RateBtn and SendBtn it does
        // not mark the rating finished.
        if (Prompt is { } prompt) prompt.bShowRateItAlert = false;
        Click();
        Object.SetActive(false);
    }

    /// <summary>Back to the ask panel and window 0, with nothing pending.</summary>
    public void onDisable()
    {
        if (Prompt is { } prompt)
        {
            prompt.bShowRateItAlert = false;
            prompt.nRateAlertWindow = 0;
        }
        Show(AskRateitBg);
        // Drops a StarSelected still waiting from GiveStar, which would otherwise run after this
        // reset.
        CancelInvoke();
    }
}
