namespace StreetChase.Game;

/// <summary>How many records the placement has laid since start-up, by kind; the host's summary reports it.</summary>
public static class PMH_PlacementTally
{
    public static readonly string[] KindNames = { "obstacles", "cars", "balls", "bottles", "powers", "items", "slots", "coins", "statics" };
    public static int[] Laid = new int[KindNames.Length];

    internal static void ResetStatics() => Laid = new int[KindNames.Length];

    /// <summary>Counts one laid record under its kind.</summary>
    public static void Count(PMH_ObjInfo r)
    {
        int kind;
        if (r.objPlaceType is PMH_PatternMarkers.CollectionItem or PMH_PatternMarkers.SpecialObject && r.objName.Length == 0) kind = 6;
        else if (r.objID is >= 900 and <= 909) kind = 4;
        else if (r.objPlaceType == 0) kind = 8;
        else if (r.objType is 7 or 8) kind = 7;
        else kind = r.objType switch
        {
            PMH_ObjTypes.Car => 1,
            PMH_ObjTypes.KickBall => 2,
            PMH_ObjTypes.Bottle => 3,
            PMH_ObjTypes.MissionItem => 5,
            _ => 0,
        };
        Laid[kind]++;
    }

    /// <summary>"obstacles 3, cars 0, ..." in the order of <see cref="KindNames"/>.</summary>
    public static string Describe() => string.Join(", ", KindNames.Select((n, i) => $"{n} {Laid[i]}"));
}
