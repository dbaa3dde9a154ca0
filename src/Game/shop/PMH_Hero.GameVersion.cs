using System.Collections;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The game version the maker's server reports, kept in the saved settings (nothing reads it yet).</summary>
public partial class PMH_Hero
{
    /// <summary>The maker's version endpoint; nothing sends a request to it yet.</summary>
    public const string GameVersionEndpoint = "https://streetchase.example.com/version.php";

    /// <summary>
    /// Waits for a request already sent to the version endpoint; its reply is stored as the game
    /// version, "0" meaning the app's own version. A failed request stores nothing.
    /// </summary>
    public IEnumerator getGameVersionFromServer(HttpRequest www)
    {
        yield return new WaitUntil(() => www.IsDone);
        if (www.Error != null) yield break;
        string version = www.Text;
        if (version == "0") version = World.App.AppVersion;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_Game_Version_Php, version);
    }
}
