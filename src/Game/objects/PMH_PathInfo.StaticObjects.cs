/*
 * Prepares the placement side of a street copy: it clears what an earlier run left, then builds
 * the catalogue of obstacles already standing in the scene. SelectStaticObjectsDetailsFromFile
 * turns rows of PMH_FileReading.data into records and finds a scene object for each, so the table
 * has to be loaded and World.Current set before it runs. StaticObjPlacingInfoselection later
 * copies catalogue records into the switched-on list, and Enable_PlacedStaticObjects matches that
 * list to the scene objects by name.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The street copy's object lists and the catalogue of the static obstacles built into the streets.</summary>
public partial class PMH_PathInfo
{
    public PMH_Objects pObj = new();

    partial void CreatePlacementState() => pObj = new PMH_Objects();

    partial void ResetPlacementState()
    {
        dynamicCall.Reset();
        // The kept copies are written before they are read; only their lists are emptied.
        patternCopies.Begin();
        coinCopies.Begin();
        vehicleCopies.Begin();
        staticCopies.Begin();
        heroListCopies.Reset();
        robberListCopies.Reset();
        surpriseListCopies.Reset();
        if (collItemPlacdTimeInPath.Length != 0) collItemPlacdTimeInPath = Array.Empty<float>();
        fGameStrtDist = 0;
        patternTables = null;
        // The table is reused when its shape still fits and reallocated otherwise; both ways every
        // cell starts at zero.
        if (nPatternPlacementDetails.GetLength(0) == PatternTableRows && nPatternPlacementDetails.GetLength(1) == 8) Array.Clear(nPatternPlacementDetails);
        else nPatternPlacementDetails = new int[PatternTableRows, 8];
        nPatternPlacedCount = 0;
        didntPlacedBottleList.Clear();
        didntPlacedBallList.Clear();
        didntPlacedHealthList.Clear();
        spareRecords.Clear();
        coinRunStarts.Clear();
        pObj.ResetToFresh();
    }

    /// <summary>
    /// The static rows of the object table (text beginning with "0") as catalogue records, their scene
    /// objects (covers "StaticObjects/name" + "Cap" for ids 300 to 399, otherwise the object itself with
    /// its looping construction sound), and the start values of the static placement.
    /// </summary>
    public void SelectStaticObjectsDetailsFromFile()
    {
        pObj.staticObj_TotalDetails.Clear();
        // The smaller of the two counts keeps the loop inside the array when nobjLen exceeds the
        // rows held.
        int rows = Math.Min(PMH_FileReading.nobjLen, PMH_FileReading.data.Length);
        for (int i = 0; i < rows; i++)
        {
            string row = PMH_FileReading.data[i];
            if (!row.StartsWith('0')) continue;
            var record = ParseStaticRow(row);
            if (record != null) pObj.staticObj_TotalDetails.Add(record);
        }

        pObj.StaticGameObjectsArray.Clear();
        pObj.staticObjWithoutSceneObject.Clear();
        var world = World.Current;
        AudioClip? construction = null;
        bool soundLooked = false;
        foreach (var record in pObj.staticObj_TotalDetails)
        {
            SceneObject? obj;
            if (record.objID is >= 300 and <= 399)
                obj = world.Find(PMH_Constants.Path_StaticObjString + record.objName + PMH_Constants.Cap);
            else
            {
                // These stand hidden until placement switches them on.
                obj = world.Ui.FindObject(record.objName);
                if (obj != null)
                {
                    // The flag is separate from the clip so that a failed load is tried, and
                    // warned about, once per call rather than for each obstacle.
                    if (!soundLooked)
                    {
                        soundLooked = true;
                        construction = PMH_Assets.Load<AudioClip>(PMH_Constants.AudioClipsPath + "construction");
                        if (construction == null) Log.Warning("No audio clips found in name Constrution sound ");
                    }
                    // An existing source is reused, so running this again does not stack a second
                    // one on the object.
                    var source = obj.GetComponent<AudioSource>() ?? obj.AddComponent<AudioSource>();
                    if (construction != null) source.Clip = construction;
                    source.Volume = 0.2f;
                    source.SpatialBlend = 1;
                    source.Rolloff = AudioRolloff.Linear;
                    source.MinDistance = 1;
                    source.MaxDistance = 3;
                    // Activating the object must not start the sound by itself:
                    // Enable_PlacedStaticObjects calls Play after checking the hero's sound
                    // setting.
                    source.PlayOnEnable = false;
                    source.Loop = true;
                    source.Stop();
                }
            }
            if (obj == null)
            {
                // Never switched on: the choice still draws for it, so every racer's streams stay alike.
                pObj.staticObjWithoutSceneObject.Add(record.objID);
                Log.Warning($"Static obstacle {record.objID}: the scene has no '{(record.objID is >= 300 and <= 399 ? PMH_Constants.Path_StaticObjString + record.objName + PMH_Constants.Cap : record.objName)}'; it is never switched on");
            }
            // A missing object is added as null, which keeps index i here in step with record i of
            // the catalogue; readers have to skip nulls.
            pObj.StaticGameObjectsArray.Add(obj);
        }
        // The gate is inclusive: draws 0 to 20 let a neighbour street take part, 21 of the 100
        // values.
        PMH_Constants.nValfrStaticObjEnablingInPath = 20;
        // StaticObjPlacingInfoselection reads entry 0, so a candidate wins on draws 0 to 10.
        PMH_Constants.nValArrForEachStaticObjEnableProbability = new[] { 10, 25, 40 };
    }

    static PMH_ObjInfo? ParseStaticRow(string row)
    {
        var f = row.Split('~');
        // The highest field read is f[14], the life time, hence at least 15 fields.
        if (f.Length < 15)
        {
            Log.Warning($"{PMH_FileReading.ResourcePath}: static row '{row}' has {f.Length} fields, 15 are needed; it is left out");
            return null;
        }
        // Invariant culture reads "0.5" alike under every system locale; text that does not parse
        // becomes 0 instead of throwing.
        static float R(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
        static int W(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        // Catalogue records start disabled with no placed time; the selection sets both on its own
        // copy, leaving the catalogue unchanged.
        return new PMH_ObjInfo(W(f[0]), W(f[9]), R(f[10]), R(f[11]), Vector3.Zero, new Vector3(270, 90, 0), W(f[1]), W(f[2]), f[3],
            R(f[4]), R(f[5]), R(f[6]), R(f[7]), plyrcrsd: false, plcedtme: 0, lfeTme: R(f[14]), mindist: R(f[8]), disabled: true);
    }
}
