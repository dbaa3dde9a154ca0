using System.Text;
using System.Text.Json;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The daily-challenge list's storage and the kind of a new challenge.</summary>
public partial class PMH_Hero
{
    /// <summary>How often each level code comes up; index = code. Challenges are the most common.</summary>
    public static readonly int[] LevelCodeWeights =
    {
        100, 75, 50, 50, 100, 200, 250, 150, 175, 250, 225, 125, 250, 150, 150,
        100, 125, 150, 200, 200, 75, 100, 125, 150, 150, 25, 50, 50, 100, 75,
    };
    public const int LevelCodeWeightTotal = 3975;

    /// <summary>
    /// The draw behind a new challenge's kind: non-negative 31-bit numbers, not shared with a race.
    /// Replaceable, so a test or a replay can give the numbers it needs.
    /// </summary>
    public Func<int>? DailyChallengeKindDraw;

    internal Func<int> KindDraw => DailyChallengeKindDraw ?? NextDailyKindNumber;

    SeededRandom? dailyKindRandom;

    int NextDailyKindNumber() => (int)((dailyKindRandom ??= SeededRandom.FromClock()).NextUInt() >> 1);

    /// <summary>
    /// A level code for a new challenge by the code weights. The hero's stream gives one value
    /// first in any case; it stands only when the weighted walk ends without a code.
    /// </summary>
    public int DailyChallenge_ModeSelection()
    {
        int fallback = PMH_GameView.RandomValueGen_Obj(0, LevelCodeCount, PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_Hero, "DailyChallengeMode");
        var draw = KindDraw;
        int u = draw(), v = draw(), w = draw();
        int code = WeightedLevelCode(u, v, w);
        return code >= 0 ? code : fallback;
    }

    /// <summary>The first code at which the running weight sum reaches r; -1 when none does.</summary>
    public static int WeightedLevelCode(int u, int v, int w)
    {
        // Negative numbers are not what the draw gives; their magnitudes keep r in range.
        long r = ((long)Math.Abs((long)v) % 991 + Math.Abs((long)u) % 89 + Math.Abs((long)w) % 9967) % LevelCodeWeightTotal;
        long sum = 0;
        for (int c = 0; c < LevelCodeWeights.Length; c++)
        {
            sum += LevelCodeWeights[c];
            if (sum >= r) return c;
        }
        return -1;
    }

    /// <summary>Stores a challenge's record under its index in the daily-challenge store.</summary>
    public void Save_DailyChallenge_LevelData(int levelID, int type, PMH_Missions pMission)
    {
        if (pMission == null) return;
        WriteRecord(pSaveDC_Datas, levelID, type, pMission);
    }

    /// <summary>
    /// The challenge list as one text of "entry~" pieces in the platform's plain settings; without
    /// flush it is written for the caller's next flush to carry.
    /// </summary>
    public void save_DailyChallenge_Details(bool flush = true)
    {
        var settings = World.CurrentOrNull?.Settings;
        if (settings == null)
        {
            Log.Warning("save_DailyChallenge_Details: no settings store; the challenge list is not saved");
            return;
        }
        var text = new StringBuilder();
        foreach (var entry in pPMH_DailyChallenge)
            text.Append(JsonSerializer.Serialize(entry ?? new PMH_DailyChallengeDatas(), PMH_RecordJson.Relaxed<PMH_DailyChallengeDatas>())).Append('~');
        settings.SetString(PMH_Constants.playerPref_DailyChallengeDatas_New, text.ToString());
        if (flush) settings.Save();
    }
}
