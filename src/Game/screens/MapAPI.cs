using System.Globalization;
using System.Numerics;
using SQLite;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The mission-map model: the looped path of level buttons, the star database and the two saved
/// values of progress (highest unlocked level, the level the map opens at).
/// </summary>
public partial class MapAPI
{
    public const string sDBName = "rvmapleveldata.db";
    public const string kCurrentCameraPosIndex = "kcurrentcameraposindex";
    public const string kUNLOCKLEVELPOINT = "unlocklevelpointkey";
    public const string MapPointsPath = "Info/MapPoint";

    public SQLiteConnection? sqlliteConn;
    public double fCameraTravesTotalDistance;
    public double fCameraTravesDistance;
    public int nCurrentClickedBtnPosIdx;
    public bool bButtonClick;
    public int nClickedBtnId;
    public int nBtnUnlockedCnt;
    public List<SceneObject> gameobject_Btn = new();
    public List<string> vectPos = new();
    public Vector3 prevPosVect;
    public PMH_File? fileObj;
    public Vector3 localScaleVect;
    public SceneObject? clickedGameObj;
    public Material? BtnAnimMaterial, BtnMaterial, BtnLockMaterial, BtnLockBaseMaterial, GoldStarMaterial, currBtnMaterial,
        BringBackMaterial, BottleMaterial, JumpingSlideMaterial, CollectionMaterial, ChaseMaterial, WordSearchMaterial,
        BallMaterial, DefaultMaterial;
    public List<Vector3> listVectorPos = new();
    public List<float> rotationAngleForPoints = new();
    public float[] charFrontSpace = new float[10];
    public float[] charSize = new float[10];
    public float direction;
    public Vector3 tmpVectPosObj;
    public int ntmp, nCnt;
    public bool bCheckAnim, bStartAnim;
    public float fScaleFact;

    static readonly float[] DigitFrontSpace = { 0.03f, 0.02f, 0.03f, 0.03f, 0.03f, 0.04f, 0.035f, 0.03f, 0.04f, 0.035f };
    static readonly float[] DigitSize = { 0.0812f, 0.0547f, 0.0745f, 0.078f, 0.0773f, 0.0703f, 0.0755f, 0.0615f, 0.0812f, 0.0758f };

    static PMH_Preference Pref => PMH_Preference.getInstance();

    public MapAPI()
    {
        fCameraTravesTotalDistance = 284.76171875;
        direction = 1;
        fScaleFact = 1;
        localScaleVect = tmpVectPosObj = Vector3.Zero;

        BtnMaterial = Mat("Objects/Map/base_mbtn");
        BtnLockBaseMaterial = Mat("Objects/Map/locked_base_mbtn");
        currBtnMaterial = Mat("Objects/Map/base_current_mbtn");
        BtnAnimMaterial = Mat("Objects/Map/base_mbtn_Glow");
        BringBackMaterial = Mat("Objects/Map/bringback_mbtn");
        BottleMaterial = Mat("Objects/Map/challenge_bottle_mbtn");
        JumpingSlideMaterial = Mat("Objects/Map/challenge_jumpingslide_mbtn");
        CollectionMaterial = Mat("Objects/Map/collection_mbtn");
        WordSearchMaterial = Mat("Objects/Map/wordsearch_mbtn");
        DefaultMaterial = Mat("Objects/Map/default_mbtn");
        BallMaterial = Mat("Objects/Map/ball_mbtn");
        BtnLockMaterial = Mat("Objects/Map/locked_mbtn");
        ChaseMaterial = Mat("Objects/Map/chase_mbtn");
        GoldStarMaterial = Mat("Objects/Num/Materials/Star");

        gameobject_Btn = new List<SceneObject>();
        rotationAngleForPoints = new List<float>();
        fileObj = new PMH_File();
        vectPos = fileObj.readFile(MapPointsPath);
        ReadMapPoints();
        RequireTemplates();

        DBSettings(sDBName);
        if (sqlliteConn != null)
        {
            try { PMH_SQLiteHelper.EnsureTable<SQL_LevelStarCount>(sqlliteConn); }
            catch (SQLiteException e) { Log.Warning($"{sDBName}: could not create SQL_LevelStarCount: {e.Message}"); }
        }

        nBtnUnlockedCnt = getUnlockedLevel();
        Array.Copy(DigitFrontSpace, charFrontSpace, 10);
        Array.Copy(DigitSize, charSize, 10);
    }

    static Material? Mat(string path) => PMH_Assets.Load<Material>(path);

    /// <summary>
    /// The templates the map builds its buttons from, read at start-up: a map without them shows
    /// no button, so no mission could be started; missing or damaged, start-up stops.
    /// </summary>
    static void RequireTemplates()
    {
        var world = World.CurrentOrNull;
        if (world == null || !PMH_Hero.StartUpRunning) return;
        var paths = new List<string> { ButtonTemplatePath, StarTemplatePath };
        for (int d = 0; d <= 9; d++) paths.Add(DigitTemplatePath + d.ToString(CultureInfo.InvariantCulture));
        foreach (var path in paths)
        {
            try
            {
                if (world.Resources.Load<ObjectTemplate>(path) == null) { PMH_Hero.FailStartUp($"{path}: missing"); return; }
            }
            catch (ResourceFormatException e)
            {
                // The message starts with the file and says what is wrong with it.
                PMH_Hero.FailStartUp(e.Message);
                return;
            }
        }
    }

    void ReadMapPoints()
    {
        var points = ParseMapPoints(vectPos, fCameraTravesTotalDistance, out mapPointsFault);
        // A broken path shows no buttons rather than buttons off the path, and without buttons no
        // mission can be started: start-up stops. (The map also reports it once when first used.)
        if (mapPointsFault != null)
        {
            if (PMH_Hero.StartUpRunning) PMH_Hero.FailStartUp($"{MapPointsPath}: {mapPointsFault}");
            return;
        }
        prevPosVect = points[0] + new Vector3(0, 0.02f, 0);
        foreach (var (p, yaw) in points.Zip(Yaws(vectPos)))
        {
            listVectorPos.Add(p + new Vector3(0, 0.02f, 0));
            rotationAngleForPoints.Add(yaw);
        }
    }

    public const int MapPointCount = 201;

    /// <summary>What is wrong with the shipped map points; null when they are sound.</summary>
    public string? mapPointsFault;

    static bool mapPointsReported;

    internal static void ResetStatics() => mapPointsReported = false;

    /// <summary>Reports a fault of the map points once, however many readers find it.</summary>
    public static void ReportMapPointFault(string fault)
    {
        if (mapPointsReported) return;
        mapPointsReported = true;
        Log.Warning($"\"{MapPointsPath}\": {fault}; the map shows no buttons and its camera stays still");
    }

    static IEnumerable<float> Yaws(List<string> lines)
    {
        for (int i = 3; i < lines.Count; i += 4) yield return ParseNumber(lines[i]);
    }

    static bool TryNumber(string line, out float v) =>
        float.TryParse(line.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static float ParseNumber(string line) => TryNumber(line, out float v) ? v : 0;

    /// <summary>
    /// The path points (x, y, z, unlifted) of the map-point lines, or none with the fault (the line
    /// it is on): 804 numbers, 201 points, segments adding up to the lap length within 1e-4.
    /// </summary>
    public static List<Vector3> ParseMapPoints(List<string> lines, double lapLength, out string? fault)
    {
        var points = new List<Vector3>(MapPointCount);
        fault = null;
        if (lines.Count == 0) { fault = "missing or empty"; return points; }
        for (int i = 0; i < lines.Count; i++)
            if (!TryNumber(lines[i], out _))
            {
                fault = $"line {i + 1} '{lines[i]}' is not a number";
                return points;
            }
        if (lines.Count != MapPointCount * 4)
        {
            fault = $"line {lines.Count}: {lines.Count} lines, {MapPointCount * 4} expected";
            return points;
        }
        for (int i = 0; i < lines.Count; i += 4)
            points.Add(new Vector3(ParseNumber(lines[i]), ParseNumber(lines[i + 1]), ParseNumber(lines[i + 2])));
        double sum = 0;
        for (int i = 0; i + 1 < points.Count; i++) sum += Vector3.Distance(points[i], points[i + 1]);
        if (Math.Abs(sum - lapLength) > 1e-4)
        {
            fault = $"line {lines.Count}: the segments add up to {sum.ToString("R", CultureInfo.InvariantCulture)}, not {lapLength.ToString("R", CultureInfo.InvariantCulture)}";
            points.Clear();
        }
        return points;
    }

    /// <summary>Makes sure the star database exists in the persistent folder and opens it.</summary>
    public void DBSettings(string DatabaseName) => sqlliteConn = PMH_SQLiteHelper.DBSettings(DatabaseName);

    /// <summary>The highest unlocked level (1-based), read fresh every time.</summary>
    public int getUnlockedLevel() => Pref._Get(kUNLOCKLEVELPOINT, 1);

    /// <summary>
    /// After level n is done: the next level is unlocked when n was the newest, and the map opens
    /// there next time. Written to disk at once, as the stars are: the result screen shows it.
    /// </summary>
    public void levUnlockPoints(int _cmpltLevelPoint)
    {
        if (_cmpltLevelPoint >= getUnlockedLevel()) Pref._Set(kUNLOCKLEVELPOINT, _cmpltLevelPoint + 1);
        Pref._Set(kCurrentCameraPosIndex, _cmpltLevelPoint + 1);
        Pref._SaveAll();
    }

    public int getCurrentClickedBtnPosIdx()
    {
        nCurrentClickedBtnPosIdx = Pref._Get(kCurrentCameraPosIndex, 0);
        return nCurrentClickedBtnPosIdx;
    }

    /// <summary>The level the map opens at next time, written at once like the unlock.</summary>
    public void setClickedPoint(int ClickedBtnId)
    {
        Pref._Set(kCurrentCameraPosIndex, ClickedBtnId);
        Pref._SaveAll();
    }

    /// <summary>The stars of a level; 0 when it has no row, -1 when it was skipped.</summary>
    public int getLevelStarDetails(int _levelId)
    {
        if (sqlliteConn == null) return 0;
        try
        {
            var rows = sqlliteConn.Query<SQL_LevelStarCount>("select * from SQL_LevelStarCount where LevelID = ?", _levelId);
            return rows.Count == 0 ? 0 : rows[^1].LevelStarCount;
        }
        catch (SQLiteException e)
        {
            Log.Error($"{sDBName}: reading the stars of level {_levelId} failed: {e.Message}");
            return 0;
        }
    }

    /// <summary>Records a finished (1 to 3) or skipped (-1) level; stars only ever rise. Then unlocks.</summary>
    public void insertLevelStarData(int _levelId, int _starCnt)
    {
        if (!IsStarCount(_starCnt))
            // Only a result (1 to 3) or a skip (-1) is stored; the level still counts as done.
            Log.Warning($"{sDBName}: {_starCnt} stars for level {_levelId} is no star count; not stored");
        else if (sqlliteConn != null)
        {
            try
            {
                bool found = false;
                int stored = 0;
                foreach (var row in sqlliteConn.Table<SQL_LevelStarCount>())
                    if (row.LevelID == _levelId) { found = true; stored = row.LevelStarCount; }
                if (!found)
                {
                    try { sqlliteConn.Insert(new SQL_LevelStarCount { LevelID = _levelId, LevelStarCount = _starCnt }, typeof(SQL_LevelStarCount)); }
                    catch (SQLiteException e) { Log.Warning("Excep:" + e.Message); }
                }
                else if (stored < _starCnt)
                    sqlliteConn.Execute("update SQL_LevelStarCount set LevelStarCount = ? where LevelID = ?", _starCnt, _levelId);
            }
            // Nothing was written over a row that could not be read.
            catch (SQLiteException e) { Log.Error("Excep:" + e.Message); }
        }
        levUnlockPoints(_levelId);
    }

    /// <summary>The counts a row may hold: 1 to 3 stars, or -1 for a skipped level.</summary>
    public static bool IsStarCount(int n) => n is -1 or 1 or 2 or 3;

    /// <summary>Writes every row's text form to the log.</summary>
    public void getInsertedValues()
    {
        if (sqlliteConn == null) return;
        try
        {
            foreach (var row in sqlliteConn.Table<SQL_LevelStarCount>()) Log.Info(row.ToString());
        }
        catch (SQLiteException e) { Log.Warning($"{sDBName}: reading the stars failed: {e.Message}"); }
    }

    /// <summary>Deletes every star row and drops the table.</summary>
    public void deleteMapData()
    {
        if (sqlliteConn == null) return;
        try
        {
            sqlliteConn.DeleteAll<SQL_LevelStarCount>();
            sqlliteConn.DropTable<SQL_LevelStarCount>();
        }
        catch (SQLiteException e) { Log.Warning($"{sDBName}: deleting the stars failed: {e.Message}"); }
    }

    /// <summary>The decimal digits of a number, most significant first.</summary>
    public char[] mapPointGen(int _mapCurrPoint) => _mapCurrPoint.ToString(CultureInfo.InvariantCulture).ToCharArray();

    /// <summary>The text before the first "_" (the level number of a button's name).</summary>
    public string sepName(string _btnName)
    {
        int i = _btnName.IndexOf('_');
        return i < 0 ? _btnName : _btnName[..i];
    }

    public string splitLevelNum(string txt) => sepName(txt);

    public int getButtonClickedId() => nClickedBtnId;

    /// <summary>Reads the four star achievements' flags and walks the star table; nothing is changed or kept.</summary>
    public void getStartAchivements()
    {
        var pref = PMH_Preference.getInstance();
        foreach (var row in PMH_Achivements.Table)
            if (row.Kind == 5) _ = pref._Get(row.Id, 0);
        if (sqlliteConn == null) return;
        try
        {
            foreach (var _ in sqlliteConn.Table<SQL_LevelStarCount>()) { }
        }
        catch (SQLiteException e) { Log.Warning($"{sDBName}: reading the stars failed: {e.Message}"); }
    }

    /// <summary>Closes the star database (the game keeps it open for its whole life; hosts and tests end it).</summary>
    internal void Close()
    {
        sqlliteConn?.Dispose();
        sqlliteConn = null;
    }
}

/// <summary>Reads a text resource as its lines.</summary>
public class PMH_File
{
    /// <summary>The lines of the text resource in order; empty (with a warning) when it is missing.</summary>
    public List<string> readFile(string _filePath)
    {
        var lines = new List<string>();
        string? text;
        try { text = World.CurrentOrNull?.Resources.LoadText(_filePath); }
        catch (ResourceFormatException e)
        {
            Log.Warning($"\"{_filePath}\" could not be read: {e.Message}");
            return lines;
        }
        if (text == null)
        {
            Log.Warning($"\"{_filePath}\" not found");
            return lines;
        }
        using var reader = new StringReader(text);
        for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine()) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// Appends the text and a line break to a file of the app's data folder. Any other place (a
    /// rooted path elsewhere, "..", a folder part leaving the data folder) is refused with a warning.
    /// </summary>
    public bool writeFile(string _filePath, object? _writeTxt)
    {
        string? full = DataFolderPath(_filePath);
        if (full == null)
        {
            Log.Warning($"writeFile: '{_filePath}' is not in the data folder; nothing written");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.AppendAllText(full, Convert.ToString(_writeTxt, CultureInfo.InvariantCulture) + Environment.NewLine);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"writeFile: '{_filePath}' could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The full path of a file inside the data folder (relative to it, or already inside it); null for any other place.</summary>
    internal static string? DataFolderPath(string? path)
    {
        var world = World.CurrentOrNull;
        if (world == null || string.IsNullOrWhiteSpace(path) || path.IndexOf('\0') >= 0) return null;
        string root = Path.GetFullPath(world.App.PersistentDataPath);
        string full;
        try { full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(root, path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) && full.Length > prefix.Length ? full : null;
    }
}
