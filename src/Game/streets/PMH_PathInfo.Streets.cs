using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The street and joint objects of the city, shown only around the hero to keep drawing cheap.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Streets the joint table and the fixed views need.</summary>
    public const int STREET_COUNT = 30;
    public const string TERRAIN_NAME = "Terrian";

    /// <summary>The joints at the two ends of each street: column 0 at its last point, column 1 at its point 0.</summary>
    public static readonly string[,] StreetJointNames =
    {
        { "Joint_00_06_07_22", "Joint_00_01_07" },
        { "Joint_00_01_07", "Joint_01_03_20" },
        { "Joint_02_13_15_29", "Joint_02_03_14_29" },
        { "Joint_02_03_14_29", "Joint_01_03_20" },
        { "Joint_04_17_19", "Joint_04_09_21_27" },
        { "Joint_05_08_21_26", "Joint_05_18_20" },
        { "Joint_06_16_24", "Joint_00_06_07_22" },
        { "Joint_00_01_07", "Joint_00_06_07_22" },
        { "Joint_05_08_21_26", "Joint_08_09_23_25" },
        { "Joint_04_09_21_27", "Joint_08_09_23_25" },
        { "Joint_10_11_17", "Joint_10_11_12" },
        { "Joint_10_11_12", "Joint_10_11_17" },
        { "Joint_12_18_24", "Joint_10_11_12" },
        { "Joint_13_14_22", "Joint_02_13_15_29" },
        { "Joint_02_03_14_29", "Joint_13_14_22" },
        { "Joint_15_16_19", "Joint_02_13_15_29" },
        { "Joint_15_16_19", "Joint_06_16_24" },
        { "Joint_04_17_19", "Joint_10_11_17" },
        { "Joint_05_18_20", "Joint_12_18_24" },
        { "Joint_04_17_19", "Joint_15_16_19" },
        { "Joint_01_03_20", "Joint_05_18_20" },
        { "Joint_05_08_21_26", "Joint_04_09_21_27" },
        { "Joint_00_06_07_22", "Joint_13_14_22" },
        { "Joint_08_09_23_25", "Joint_10_11_12" },
        { "Joint_06_16_24", "Joint_12_18_24" },
        { "Joint_08_09_23_25", "Joint_25_26_27" },
        { "Joint_05_08_21_26", "Joint_25_26_27" },
        { "Joint_04_09_21_27", "Joint_25_26_27" },
        { "Joint_25_26_27", "Joint_08_09_23_25" },
        { "Joint_02_13_15_29", "Joint_02_03_14_29" },
    };

    public SceneObject?[] pStreets = Array.Empty<SceneObject?>();
    public SceneObject?[,] pStreetJoints = new SceneObject?[0, 2];

    /// <summary>"street_05" for slot 5, "street_12" for slot 12.</summary>
    public static string StreetObjectName(int slot) => "street_" + slot.ToString(slot < 10 ? "00" : "0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Finds every street and joint object, switches them all off, then shows the start view.</summary>
    public void Load_StreetReferences()
    {
        int n = nPathCount;
        if (n < STREET_COUNT)
        {
            string message = $"the scene has {n} paths; the street objects need at least {STREET_COUNT}";
            Log.Error("Street objects: " + message);
            throw new PMH_StreetNetworkException(message);
        }
        var terrain = FindTerrain(World.Current);
        var introStreet = pStreets.Length > INTRO_PATH && pStreets[INTRO_PATH] is { IsDestroyed: false } kept ? kept : null;
        pStreets = new SceneObject?[n];
        for (int i = 0; i < n; i++)
            pStreets[i] = i == INTRO_PATH ? introStreet ?? new SceneObject(StreetObjectName(i)) : FindCityObject(terrain, StreetObjectName(i));
        pStreetJoints = new SceneObject?[n, 2];
        var found = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        for (int i = 0; i < STREET_COUNT; i++)
            for (int j = 0; j < 2; j++)
            {
                string name = StreetJointNames[i, j];
                if (!found.TryGetValue(name, out var joint)) found[name] = joint = FindCityObject(terrain, name);
                pStreetJoints[i, j] = joint;
            }
        Disable_Enable_All_Streets(false);
        CameraStart_StreetSetup();
    }

    /// <summary>The city's root object; switched-off objects below it are still found.</summary>
    static SceneObject? FindTerrain(World world)
    {
        var terrain = world.Find(TERRAIN_NAME) ?? world.AllObjects().FirstOrDefault(o => o.Name == TERRAIN_NAME && !o.IsDestroyed);
        if (terrain == null) Log.Warning($"Street objects: there is no '{TERRAIN_NAME}' in the scene");
        return terrain;
    }

    static SceneObject? FindCityObject(SceneObject? terrain, string name)
    {
        var o = terrain?.FindChild(name);
        // A missing object only leaves a gap in the drawn city; the run goes on without it.
        if (o == null && terrain != null) Log.Warning($"Street objects: '{TERRAIN_NAME}/{name}' is not in the scene");
        return o;
    }

    /// <summary>Every street, then every joint row by row, switched on or off.</summary>
    public void Disable_Enable_All_Streets(bool flag)
    {
        foreach (var s in pStreets) s?.SetActive(flag);
        for (int i = 0; i < pStreetJoints.GetLength(0); i++)
        {
            pStreetJoints[i, 0]?.SetActive(flag);
            pStreetJoints[i, 1]?.SetActive(flag);
        }
    }

    /// <summary>The view at start-up: streets 25, 26 and 27 and the joint where they meet.</summary>
    public void CameraStart_StreetSetup()
    {
        Show(Street(25));
        Show(Street(26));
        Show(Street(27));
        Show(Joint(25, 1));
    }

    /// <summary>Shows street pathid and its joints for a mover running in direction rev, and its straight-on neighbour when asked.</summary>
    public void ShowGiven_Streets(int pathid, bool rev, bool bStratightNeeded)
    {
        Disable_Enable_All_Streets(false);
        Show(Street(pathid));
        Show(Joint(pathid, 0));
        Show(Joint(pathid, 1));
        if ((rev && (pathid == 6 || pathid == 7)) || (!rev && pathid == 0)) Show(Joint(22, 1));
        if ((pathid == 26 || pathid == 27) && rev) Show(Street(25));
        if (!bStratightNeeded) return;
        int n = getAdjPathID(pathid, rev, 0);
        if (n == -1) return;
        Show(Street(n));
        if (pathid == 25 && n == 23) { Show(Street(10)); Show(Joint(23, 1)); }
        if (pathid == 10 && n == 23) { Show(Street(25)); Show(Joint(23, 0)); }
    }

    /// <summary>Also shows the left and right neighbours of the end the mover runs towards.</summary>
    public void Show_AdjStreets(int pathid, bool rev)
    {
        for (int side = 1; side <= 2; side++)
        {
            int n = getAdjPathID(pathid, rev, side);
            if (n != -1) Show(Street(n));
        }
    }

    SceneObject? Street(int slot) => slot >= 0 && slot < pStreets.Length ? pStreets[slot] : null;

    SceneObject? Joint(int slot, int column) => slot >= 0 && slot < pStreetJoints.GetLength(0) ? pStreetJoints[slot, column] : null;

    static void Show(SceneObject? o) => o?.SetActive(true);
}
