using System.Globalization;
using System.Text.Json;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The daily-challenge list: whether it is open, loading it from its stored text, adding the
/// challenge that is due, and the countdown to the next one.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>Daily challenges open once the map is unlocked past level 10.</summary>
    public bool bCan_DC_Play() => UnlockedMapLevel() > 10;

    /// <summary>Whether the daily challenges are open; if so the list is rebuilt from its stored text and the challenge that is due is added.</summary>
    public bool bCanPlayDailyChallenges()
    {
        if (!bCan_DC_Play()) return false;
        pPMH_DailyChallenge = new List<PMH_DailyChallengeDatas>();
        retrive_DailyChallenge_Details();
        canAdd_DailyChallenge();
        return true;
    }

    /// <summary>
    /// Loads the stored list into the (empty) list. An entry that cannot be read is skipped with a
    /// warning; a blank entry keeps its place, since an entry's place is the key of its stored level.
    /// </summary>
    public void retrive_DailyChallenge_Details()
    {
        pPMH_DailyChallenge ??= new List<PMH_DailyChallengeDatas>();
        string text = World.CurrentOrNull?.Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, "") ?? "";
        if (text == "null")
        {
            select_DailyChallengeData(pPMH_DailyChallenge.Count, 1);
        }
        else
        {
            var pieces = text.Split('~');
            int unreadable = 0;
            for (int i = 0; i < pieces.Length - 1; i++)
            {
                var entry = ParseDailyChallenge(pieces[i]);
                if (entry == null)
                {
                    unreadable++;
                    int day = pPMH_DailyChallenge.Count > 0 ? pPMH_DailyChallenge[^1].nDay + 1 : 1;
                    entry = new PMH_DailyChallengeDatas(day, "", 0, 0);
                }
                pPMH_DailyChallenge.Add(entry);
            }
            if (unreadable > 0)
                Log.Warning($"retrive_DailyChallenge_Details: {unreadable.ToString(CultureInfo.InvariantCulture)} stored daily challenge(s) cannot be read; blank ones keep their places and the others load");
        }
        PMH_GameView.nDailyChallengeCount = pPMH_DailyChallenge.Count + 1;
    }

    static PMH_DailyChallengeDatas? ParseDailyChallenge(string piece)
    {
        if (string.IsNullOrWhiteSpace(piece)) return null;
        try { return JsonSerializer.Deserialize(piece, PMH_RecordJson.Relaxed<PMH_DailyChallengeDatas>()); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { return null; }
    }

    /// <summary>Adds one challenge once a whole interval has passed since the last one was added.</summary>
    public void canAdd_DailyChallenge()
    {
        var pref = PMH_Preference.getInstance();
        fDaily_Challenge_AddedTime = pref._Get(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, fDaily_Challenge_AddedTime);
        double diff = PMH_GameView.currentTimeSecs() - fDaily_Challenge_AddedTime;
        if (!(diff > dailyChallenge_Interval)) return;
        int day = NextChallengeDay(pPMH_DailyChallenge.Count > 0 ? pPMH_DailyChallenge[^1].nDay : (int?)null, diff, dailyChallenge_Interval);
        select_DailyChallengeData(pPMH_DailyChallenge.Count, day);
        fDaily_Challenge_AddedTime = pref._Get(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, fDaily_Challenge_AddedTime);
    }

    /// <summary>The day number of a new challenge: 1 for the first, else the last one's day plus the whole intervals passed.</summary>
    public static int NextChallengeDay(int? lastDay, double diff, int interval)
    {
        if (lastDay is not { } last) return 1;
        long days = interval > 0 ? (long)Math.Floor(diff / interval) : 0;
        return (int)Math.Clamp(last + days, int.MinValue, int.MaxValue);
    }

    /// <summary>The countdown to the next challenge; a challenge that is due is added first.</summary>
    public string getRemainingTimeFor_DailyChallenge()
    {
        double t = PMH_GameView.currentTimeSecs() - fDaily_Challenge_AddedTime;
        if (t > dailyChallenge_Interval) canAdd_DailyChallenge();
        return DailyCountdownText(t);
    }

    /// <summary>Hours, minutes and seconds (two digits each, " : ") to the next whole day after the added time.</summary>
    public static string DailyCountdownText(double sinceAdded)
    {
        const long Day = 86400;
        long t = (long)Math.Floor(sinceAdded);
        long left = Day - t % Day;
        if (left == Day) return "24 : 00 : 00";
        var c = CultureInfo.InvariantCulture;
        return (left / 3600).ToString("00", c) + " : " + (left / 60 % 60).ToString("00", c) + " : " + (left % 60).ToString("00", c);
    }
}
