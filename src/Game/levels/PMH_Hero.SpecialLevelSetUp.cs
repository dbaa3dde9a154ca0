/*
 * Sets up two special kinds of run: it spawns the bring-back item with its marker, and finishes a
 * tutorial level. The tutorial path clears the old end gate, places objects by level number,
 * builds a new gate for levels 0 to 2, then sets speeds and the start time. It works on the shared
 * player and robber objects and on the hero's mission record, so those must be in place
 * beforehand; a missing player or robber skips the steps that need it.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The tutorial and bring-back pieces of the run set-up.</summary>
public partial class PMH_Hero
{
    /// <summary>The bring-back item stands on a collider this thin, so the hero runs through it.</summary>
    public const float BB_ItemColliderHeight = 0.006f;

    /// <summary>The template of a bring-back kind; an unknown kind is drawn as the bag.</summary>
    public static SceneObject? BringBackTemplate(int id) => id switch
    {
        0 => PMH_ObjPlacing.coll_Hat,
        1 => PMH_ObjPlacing.coll_Cooler,
        2 => PMH_ObjPlacing.coll_Ring,
        3 => PMH_ObjPlacing.coll_Chain,
        4 => PMH_ObjPlacing.coll_Necklace,
        5 => PMH_ObjPlacing.coll_Necklace1,
        6 => PMH_ObjPlacing.coll_Necklace2,
        _ => PMH_ObjPlacing.Bag,
    };

    /// <summary>Creates the bring-back item of kind id at a position, with its marker.</summary>
    public void BringBackItem_instantiation(int id, float pos_x, float pos_y, float pos_z)
    {
        var template = BringBackTemplate(id);
        if (template == null)
        {
            Log.Warning($"BringBackItem_instantiation: no template for the bring-back item {id}");
        }
        else
        {
            // The item is lifted by half the hero's height, while the marker below stays at the
            // given pos_y.
            var item = Instantiate(template, new Vector3(pos_x, pos_y + PMH_Constants.HeroHeight * 0.5f, pos_z), Quaternion.Identity);
            item.Name = "BB_ColItem";
            item.Tag = PMH_Constants.Tag_BB_Item;
            int layer = Layers.NameToLayer(PMH_Constants.layer_CollisionCheck);
            // A negative layer number means the name was not found, and the item then keeps its
            // template's layer.
            if (layer >= 0) item.Layer = layer;
            var box = item.GetComponent<BoxCollider>() ?? item.AddComponent<BoxCollider>();
            // Only the height is flattened; width and depth keep the box's own footprint.
            box.Size = new Vector3(box.Size.X, BB_ItemColliderHeight, box.Size.Z);
            item.SetActive(true);
            BB_CollectionItem = item;
        }
        // The reset and the marker do not depend on the item, so they also happen when no template
        // was found.
        bHasPicked_BBitem = false;
        if (PMH_ObjPlacing.BB_DestinationArea is { } area)
        {
            var glow = Instantiate(area, new Vector3(pos_x, pos_y, pos_z), Quaternion.Identity);
            glow.SetActive(true);
            BB_CollectionItemGlow = glow;
        }
    }

    /// <summary>The tutorial's failure gate street.</summary>
    public const int TutorialGatePath = 17;

    /// <summary>Finishes a tutorial level's set-up: objects, gate, speeds, start time.</summary>
    public void tutorial_DataSel()
    {
        // The old gate goes first because only levels 0 to 2 build another; for other levels the
        // field stays null.
        if (missionEndWall != null) { missionEndWall.Destroy(); missionEndWall = null; }
        var s = PlayerObj;
        var record = pMissionData;
        int level = nMissionID;
        if (s != null)
        {
            s.tutorial_ObjPlacing_atStarting(record.nStartPathID, level);
            if (level is >= 0 and <= 2) TutorialGate(s);
            // Level 0 gets only the starting objects and the gate. Levels 3 and 4 place along
            // nGameStrtPath instead of the record's start path.
            if (level is 1 or 2) s.tutorial_ObjPlacing_AdjPath(level, record.nStartPathID, s.bTraverseReverse);
            else if (level == 3) s.placingObjAtStartPah(s.nGameStrtPath);
            else if (level == 4) s.coinPlacing_In_GivenPath(s.nGameStrtPath, true);
        }
        // Runs even without a player, since the robber's speeds can still be set.
        TutorialSpeeds(level);
        dMissionStrtTime = EngineTime();
        bMissionManualEnding = false;
        PMH_GameView.nArrowAnimType = -1;
    }

    /// <summary>
    /// Needs a gate template and a path table of at least 18 entries, otherwise no gate is built.
    /// </summary>
    void TutorialGate(PMH_PathInfo s)
    {
        if (PMH_ObjPlacing.EndWall == null || TutorialGatePath >= s.pathLength.Length) return;
        float length = s.pathLength[TutorialGatePath];
        var pos = s.findPos(TutorialGatePath, length, 0.4f);
        // A second point 2 units before the street's end gives the direction the gate is turned
        // to.
        var prev = s.findPos(TutorialGatePath, length - 2f, 0.4f);
        var heading = s.findRotation(pos, prev);
        var gate = Instantiate(PMH_ObjPlacing.EndWall, pos, Quaternion.Identity);
        // The Z part of the found rotation serves as the turn about the vertical axis, with no
        // tilt.
        gate.Transform.EulerAngles = new Vector3(0f, heading.Z, 0f);
        gate.Tag = PMH_Constants.Tag_MissionFailedGate;
        gate.Name = "EndGate";
        gate.SetActive(true);
        var clip = gate.GetComponentInChildren<ClipPlayer>(true);
        // The gate is already active here, so a clip that began on enabling is stopped and will
        // not restart on a later enabling.
        if (clip != null) { clip.Stop(); clip.PlayOnEnable = false; }
        missionEndWall = gate;
    }

    /// <summary>Hero and robber speeds of a tutorial level: (hero, robber), robber null without one.</summary>
    public static (float? hero, float? robber) TutorialSpeedRule(int level, bool robberPresent) => robberPresent
        ? (level == 3 ? (3.25f, 3.31f) : (2.5f, 2.5f))
        : (level == 4 ? (3.25f, null) : (null, null));

    /// <summary>
    /// With a robber, level 3 gives the hero 3.25 and the robber 3.31, so the robber slowly pulls
    /// away. Level 0 without a robber yields two nulls, and both speeds stay as they were.
    /// </summary>
    void TutorialSpeeds(int level)
    {
        var s = PlayerObj;
        var robber = PMH_AIPlayer.AI_PlayerObj;
        bool present = robber != null && PMH_AIPlayer.AI_Player != null;
        var (hero, rob) = TutorialSpeedRule(level, present);
        if (hero is { } h && s != null) s.speed = h;
        if (present && level == 3)
        {
            fTempMissionSpdStrtUpAdj = 3.25f;
            robber!.BaseSpeed = 3.31f;
            robber.EnergyDeAcceleratorFactorPerSecond = 0.047f;
            robber.nEnergyMeter = 1f;
            // An index outside the hero list leaves the player's energy drain unchanged.
            if (s != null && nHeroIndex >= 0 && nHeroIndex < pHeroData.Count)
                s.EnergyDeAcceleratorFactorPerSecond = pHeroData[nHeroIndex].EnergyDeAccelerationFactorPerSecond;
        }
        if (present && rob is { } r) robber!.speed = r;
    }
}
