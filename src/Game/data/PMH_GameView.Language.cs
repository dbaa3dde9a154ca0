namespace StreetChase.Game;

/// <summary>The languages the game speaks and what the language choice sets on the controller.</summary>
public partial class PMH_GameView
{
    /// <summary>
    /// Language names by index. They name the language sections of the translations and are
    /// compared with the phone's language when the player has not picked one.
    /// </summary>
    public static string[] sLanguages = LanguageStatics.Languages();

    /// <summary>The same languages in their own words, for the settings screen's list.</summary>
    public static string[] UI_Languages = LanguageStatics.OwnNames();

    public static int selectedLanguage;
    /// <summary>The index when the language list was opened.</summary>
    public static int previousLanguageIdx;

    public static bool bIsJapanese;
    public static bool bIsEnglishLanguage;

    public static string fbLogInTxt = "";
    public static string shareMsg = "";
    public static string shareTitle = "";
    public static string shareURL = "";

    // A holder of its own, so this partial file's reset does not clash with the controller's.
    static class LanguageStatics
    {
        internal static string[] Languages() => ["English", "Spanish", "Portuguese", "French", "German", "Japanese"];

        internal static string[] OwnNames() => ["English", "Español", "Português", "Français", "Deutsche", "日本語"];

        internal static void ResetStatics()
        {
            sLanguages = Languages();
            UI_Languages = OwnNames();
            selectedLanguage = 0;
            previousLanguageIdx = 0;
            bIsJapanese = false;
            bIsEnglishLanguage = false;
            fbLogInTxt = "";
            shareMsg = "";
            shareTitle = "";
            shareURL = "";
        }
    }
}
