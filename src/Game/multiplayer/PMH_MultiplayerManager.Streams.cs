using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The race's seeded streams: one per kind of draw, so one kind never shifts another.</summary>
public partial class PMH_MultiplayerManager
{
    /// <summary>The league data and the race flag, created with the manager.</summary>
    public PMH_MultiplayerData pMultiplyerData = new();

    public SeededRandom? sysRandomWithSeed;
    public SeededRandom? sysRandomWithSeed_AI;
    public SeededRandom? sysRandomWithSeed_AISurprise;
    public SeededRandom? sysRandomWithSeed_Hero;
    public SeededRandom? sysRandomWithSeed_AIPathSelection;
    public SeededRandom? sysRandomWithSeed_ObjInfo;
    public SeededRandom? sysRandomWithSeed_SplObj;
    public SeededRandom? sysRandomWithSeed_WordObj;

    /// <summary>Makes all eight streams afresh from the room's seed (any 32-bit number).</summary>
    public void CreateSeededStreams(int nSeed)
    {
        sysRandomWithSeed = new SeededRandom(nSeed);
        sysRandomWithSeed_AI = new SeededRandom(nSeed);
        sysRandomWithSeed_AISurprise = new SeededRandom(nSeed);
        sysRandomWithSeed_Hero = new SeededRandom(nSeed);
        sysRandomWithSeed_AIPathSelection = new SeededRandom(nSeed);
        sysRandomWithSeed_ObjInfo = new SeededRandom(nSeed);
        sysRandomWithSeed_SplObj = new SeededRandom(nSeed);
        sysRandomWithSeed_WordObj = new SeededRandom(nSeed);
    }
}
