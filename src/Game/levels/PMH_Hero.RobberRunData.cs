using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The current robber in the scene and his row copied into his street copy and the run's placement
/// values; when a surprise character joins the street.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>The street and point the chase's robber is first made at, before the robbing scene moves him.</summary>
    public const int ChaseRobberMakePath = 26, ChaseRobberMakePoint = 1;
    /// <summary>The energy bands of a robber's energy picks.</summary>
    static readonly int[] RobberEnergyLevels = { 90, 70, 50, 25, 0 };

    /// <summary>Copies the current robber's row and the hero's speeds into the robber's street copy and the run values.</summary>
    public void Endless_Mode_DataSel()
    {
        if (nAIPlayerIndex != -1 && nAIPlayerIndex >= 0 && nAIPlayerIndex < pAIPlayerData.Count && pHeroData.Count > 0)
        {
            var r = pAIPlayerData[nAIPlayerIndex];
            var h = pHeroData[Math.Clamp(nHeroIndex, 0, pHeroData.Count - 1)];
            PMH_AIPlayer.nIntelligenceValue = r.nIntelligence;
            var s = PMH_AIPlayer.AI_PlayerObj ??= new PMH_PathInfo();

            s.setSpeed = s.PrevSpeed = s.BaseSpeed = s.speed = h.BaseSpeed;
            s.PrevMaxSpeed = s.MaxSpeed = h.MaxSpeed;
            s.MinSpeed = h.MinSpeed;

            s.SpeedAccelerationFactor = r.SpdAccelerationFactor;
            s.EnergyDeAcceleratorFactorPerSecond = r.SpdDeAccelerationFactorPerSecond;
            s.EnergyDecMinVal = r.EnergyDecMinValue;
            s.EnergyDecMaxVal = r.EnergyDecMaxVal;
            s.dEnergyIncValWhenNotVisibleToHero = r.EnergyIncValWhileNotInVisible;
            s.prevSpeedProportion = r.prevSpdProPortion;

            PMH_Constants.ChasingTime = r.fChasingTime;
            PMH_Constants.ChasingRadius = r.fChasingRadius;
            PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY = r.fChasingRadius;
            StaticObjEnableDisableValueSelection(nAIPlayerIndex);
            PMH_Constants.nDynamicObj_PlacingProb = (int)(r.DynamicObj_Placing_Prob * PMH_GameView.chaseObstacleFactor);
            PMH_Constants.nKick_Throw_AdjFactor = r.DynamicObj_Kick_Throw_AdjFactor;
            PMH_Constants.nVehicle_SelProb = r.nVehicle_Sel_Prob;
            PMH_Constants.nSurpriseAI_SelProb = r.nSurpriseAi_Sel_Prob;
            PMH_Constants.nSplPowers_PlacingProb = r.nSplpowers_Placing_Prob;
            PMH_Constants.nSplPow_Pos_AdjFactor = r.nSplpowers_Positive_AdjFactor;
            PMH_Constants.nSplPow_Neg_AdjFactor = r.nSplpowers_Negative_AdjFactor;
            EnergyPickingProbForAIPlayer(nAIPlayerIndex);
        }
        HeroParametersSel();
        if (PMH_AnimStatesCntrler.HeroAnimator != null) PMH_AnimStatesCntrler.HeroAnimator.Speed = PMH_Constants.nAnimation_Default_Spd;
        else if (player?.GetComponent<Animator>() is { } animator) animator.Speed = PMH_Constants.nAnimation_Default_Spd;
    }

    /// <summary>The static-obstacle placement values of a robber's row.</summary>
    public void StaticObjEnableDisableValueSelection(int AIPlayerIdx)
    {
        if (AIPlayerIdx < 0 || AIPlayerIdx >= pAIPlayerData.Count) return;
        var r = pAIPlayerData[AIPlayerIdx];
        PMH_Constants.nValfrStaticObjEnablingInPath = r.nStaticObjEnableDisableinPathVal;
        var parts = (r.StaticObjPlacingArrStrting ?? "").Split('-');
        var values = PMH_Constants.nValArrForEachStaticObjEnableProbability;
        for (int k = 0; k < 3 && k < values.Length; k++)
        {
            if (k < parts.Length && int.TryParse(parts[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) values[k] = v;
            else Log.Warning($"Robber {AIPlayerIdx}: static placement value {k} of '{r.StaticObjPlacingArrStrting}' is not a whole number; it stays {values[k]}");
        }
    }

    /// <summary>The robber street copy's energy bands and their pick chances.</summary>
    public void EnergyPickingProbForAIPlayer(int AIPlayerIndex)
    {
        var s = PMH_AIPlayer.AI_PlayerObj;
        if (s == null || AIPlayerIndex < 0 || AIPlayerIndex >= pAIPlayerData.Count) return;
        s.EnergyLevelsArr = (int[])RobberEnergyLevels.Clone();
        var parts = (pAIPlayerData[AIPlayerIndex].EnergyPickingProbString ?? "").Split('-');
        var probs = new int[5];
        for (int k = 0; k < 5; k++)
            if (k >= parts.Length || !int.TryParse(parts[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out probs[k]))
                Log.Warning($"Robber {AIPlayerIndex}: energy pick chance {k} of '{pAIPlayerData[AIPlayerIndex].EnergyPickingProbString}' is not a whole number; 0 is used");
        s.EnergyPickingProbArr = probs;
    }

    /// <summary>
    /// A robber index from outside (a race room, a table) held to the rows there are; -1 when there
    /// are none. An index outside them is logged.
    /// </summary>
    int RobberRowIndex(int index, string caller)
    {
        if (pAIPlayerData.Count == 0)
        {
            Log.Warning($"{caller}: there are no robber rows");
            return -1;
        }
        int clamped = Math.Clamp(index, 0, pAIPlayerData.Count - 1);
        if (clamped != index) Log.Warning($"{caller}: robber {index} is not in the table; robber {clamped} is taken");
        return clamped;
    }

    /// <summary>The robber object of a row from its template, with its material, name, layer and behaviour.</summary>
    PMH_AIPlayer? MakeRobberObject(int index, Vector3 position)
    {
        string name = PMH_Constants.AIPlayerString + IndexText(index);
        var robber = PMH_Assets.Spawn(PMH_Constants.Path_AIPlayerModels_Low + name, position, Quaternion.Identity);
        if (robber == null) return null;
        var mesh = robber.GetComponentInChildren<SkinnedMeshRenderer>(true);
        var material = PMH_Assets.Load<Material>(PMH_Constants.Path_AIPlayerMaterials + name);
        if (mesh != null && material != null) mesh.Material = material;
        robber.Name = pAIPlayerData[index].Name;
        robber.LayerName = PMH_Constants.layer_Characters;
        return robber.GetComponent<PMH_AIPlayer>() ?? robber.AddComponent<PMH_AIPlayer>();
    }

    /// <summary>Replaces the robber by robber index at a street and point and sets his data; a chase or mission starts.</summary>
    public void ChasingMode_AIPlayerInfoSel(int index, int path, int point)
    {
        DestroyAllAIPlayersUsingTags();
        // The index may come from a race room: it must never read past the rows.
        int row = RobberRowIndex(index, "ChasingMode_AIPlayerInfoSel");
        if (row < 0) return;
        nAIPlayerIndex = row;
        var robber = MakeRobberObject(row, MakePlace());
        robber?.init_AiPlayerDatas(path, point);
        Endless_Mode_DataSel();
        var face = row < enemyFaceSprite.Length ? enemyFaceSprite[row] : null;
        if (face != null && PMH_GameView.EnemyFaceImg != null) PMH_GameView.EnemyFaceImg.Sprite = face.Sprite;
        else Log.Info($"ChasingMode_AIPlayerInfoSel: no face picture for robber {row}; the run display keeps its picture");
    }

    /// <summary>Point 1 of street 26 of the hero's network; the origin when there is no such point.</summary>
    Vector3 MakePlace()
    {
        var s = PlayerObj;
        if (s == null || ChaseRobberMakePath >= s.nPathCount || s.pointCount[ChaseRobberMakePath] <= ChaseRobberMakePoint)
        {
            Log.Warning($"ChasingMode_AIPlayerInfoSel: street {ChaseRobberMakePath} has no point {ChaseRobberMakePoint}; the robber is made at the origin");
            return Vector3.Zero;
        }
        return new Vector3(s.pointPos[ChaseRobberMakePath, ChaseRobberMakePoint, 0], s.pointPos[ChaseRobberMakePath, ChaseRobberMakePoint, 1],
            s.pointPos[ChaseRobberMakePath, ChaseRobberMakePoint, 2]);
    }

    /// <summary>The run set-up's robber: index held to the table, made at the robbing-scene start and fully started.</summary>
    public void AIPlayerSelection(int index, int path, int point)
    {
        DestroyAllAIPlayersUsingTags();
        int row = RobberRowIndex(index, "AIPlayerSelection");
        if (row < 0) return;
        nAIPlayerIndex = row;
        var robber = MakeRobberObject(row, PMH_AIPlayer.RobberZeroStart);
        robber?.init(path, point);
        Endless_Mode_DataSel();
    }

    /// <summary>Brings the already chosen next robber in at a world position after a catch.</summary>
    public void NextAIPlayerSAelection(int strtPathID, int strtPointID, float Pos_x, float Pos_y, float Pos_z)
    {
        if (nAIPlayerIndex < 0 || nAIPlayerIndex >= pAIPlayerData.Count)
        {
            Log.Warning($"NextAIPlayerSAelection: robber {nAIPlayerIndex} is not in the table; no robber comes");
        }
        else
        {
            var robber = MakeRobberObject(nAIPlayerIndex, new Vector3(Pos_x, Pos_y, Pos_z));
            robber?.init(strtPathID, strtPointID);
        }
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_None);
    }

    /// <summary>Keeps, removes or adds the surprise character; once per new street of the staged placement.</summary>
    public void SurpriseAIPlayerDataSelection()
    {
        if (isSurpriseAiAvailable)
        {
            if (PlayerObj != null && PlayerObj.currentPathIndex != PMH_SurpriseAIplayer.nCurPathID) destroy_SurprisePlayer();
            return;
        }
        var stream = PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_Hero;
        int r = PMH_GameView.RandomValueGen_Obj(0, 100, stream, "SurpriseAI");
        if (r > PMH_Constants.nSurpriseAI_SelProb) return;

        int count = PMH_FileReading.nAIPlayerCount;
        if (count <= 0 || SurpriseCharacters.Length == 0) return;
        int id;
        if (nGameMode == (int)GameModeType.GMT_EndlessRun) id = (nAIPlayerIndex + 2) % count;
        else
        {
            id = PMH_GameView.RandomValueGen_Obj(0, count, stream, "SurpriseAI");
            for (int k = 0; k < 25 && id == nAIPlayerIndex; k++) id = PMH_GameView.RandomValueGen_Obj(0, count, stream, "SurpriseAI");
        }
        if (id < 0 || id >= SurpriseCharacters.Length || !Exists(SurpriseCharacters[id]))
        {
            Log.Warning($"SurpriseAIPlayerDataSelection: there is no surprise character {id}");
            return;
        }
        var character = SurpriseCharacters[id];
        character.SetActive(true);
        var old = character.GetComponent<PMH_SurpriseAIplayer>();
        if (old != null) character.RemoveComponent(old);
        PMH_SurpriseAIplayer.AddTo(character, old ?? TakeKeptSurpriseBehaviour(id));
        surprisePlayerId = id;
        isSurpriseAiAvailable = true;
    }

    /// <summary>Moves a surprise runner out of the hero's lane (no game step calls it).</summary>
    public void change_SurprisePlayerOffset()
    {
        if (!isSurpriseAiAvailable || PMH_SurpriseAIplayer.playerAction != 2 || PlayerObj == null) return;
        float h = offset_Laneoffset, s = PMH_SurpriseAIplayer.offset_Laneoffset;
        if (!(h == s || h == -s)) return;
        fprevOffet = s;
        var robber = PMH_AIPlayer.AI_PlayerObj;
        if (nGameMode == (int)GameModeType.GMT_EndlessRun && robber != null && robber.currentPathIndex == PlayerObj.currentPathIndex)
            PMH_SurpriseAIplayer.fDestinationLaneOffset = -findOffsetforPurseandAIinLevelup();
        else
            PMH_SurpriseAIplayer.fDestinationLaneOffset = h != 0 ? h : -PlayerObj.fTotalOffsetDeviation;
    }
}
