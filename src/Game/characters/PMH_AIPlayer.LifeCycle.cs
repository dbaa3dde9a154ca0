using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Binding a freshly made robber object to the record, and resetting the record for a run.</summary>
public partial class PMH_AIPlayer
{
    /// <summary>Where the chase's first robber waits for the robbing scene.</summary>
    public static readonly Vector3 RobberZeroStart = new(0.5f, 0.08f, -63.59f);

    static string IndexText(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>A mission's robber, or the next one after a catch: bound, reset and put at his start.</summary>
    public void init(int strtPath, int strtPoint)
    {
        init_AiplayerComponents();
        AI_PlayerObj = new PMH_PathInfo();
        setDatas(strtPath, strtPoint);
        if (AI_Player != null) AI_Player.Transform.Position = AI_PlayerCurPos;
    }

    /// <summary>The chase's robber: as <see cref="init"/>, but he stays where he stands until the robbing scene lets him go.</summary>
    public void init_AiPlayerDatas(int strtPath, int strtPoint)
    {
        init_AiplayerComponents();
        AI_PlayerObj = new PMH_PathInfo();
        setDatas(strtPath, strtPoint);
        PMH_Hero.bAIplayerStart = false;
    }

    /// <summary>Finds the current robber's object, his hand, head, animation holder and animator.</summary>
    public static void init_AiplayerComponents()
    {
        var world = World.Current;
        pHero = world.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_Hero>();
        var hero = pHero ?? PMH_GameView.pHero;
        int index = hero?.nAIPlayerIndex ?? -1;
        if (hero == null || index < 0 || index >= hero.pAIPlayerData.Count)
        {
            Log.Warning($"Robber {index}: there is no robber row for that index; nothing is bound");
            return;
        }
        var robber = world.FindWithTag(PMH_Constants.AIPlayerString + IndexText(index));
        if (robber == null)
        {
            Log.Warning($"Robber {index}: no object carries the tag \"{PMH_Constants.AIPlayerString + IndexText(index)}\"; nothing is bound");
            return;
        }
        AI_Player = robber;
        string name = hero.pAIPlayerData[index].Name;

        AI_Wrist = BindWrist(robber, index, name);
        AI_Head = PMH_GluedFind.Find(robber, name + PMH_Constants.Path_AIPlayer_Head);

        pAIPlayerAnimController = robber.GetComponent<PMH_AIPlayerAnimStateCtrl>() ?? robber.AddComponent<PMH_AIPlayerAnimStateCtrl>();
        var animator = robber.GetComponent<Animator>() ?? robber.AddComponent<Animator>();
        pAIPlayerAnimController.AIHeroAnimator = animator;
        animator.Controller = PMH_Assets.Load<AnimatorController>(PMH_Constants.Path_Controller_AIPlayer);
        animator.ApplyRootMotion = true;
        pAIPlayerAnimController.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Idle;
        animator.Speed = PMH_Constants.nAnimation_Default_Spd;

        if (robber.GetComponent<BoxCollider>() == null)
            Log.Info("Add box collider to the AiPlayer " + IndexText(index) + " for checking  the collisions");

        AI_Headforshadow = PMH_GluedFind.Find(robber, name + PMH_Constants.Path_AIPlayer_HeadforShadow);
        hero.shadowprojectorCreation(false);
    }

    /// <summary>
    /// The bag's hanger at the left hand, made once. A model without that hand bone gets it on its
    /// own object, so the bag still has a place to hang.
    /// </summary>
    static SceneObject BindWrist(SceneObject robber, int index, string name)
    {
        string handPath = name + PMH_Constants.Path_AIPlayerWrist_Left;
        var hand = PMH_GluedFind.Find(robber, handPath);
        Transform holder;
        if (hand != null)
        {
            holder = hand.Transform;
        }
        else
        {
            holder = robber.Transform;
            if (holder.Find(PMH_Constants.String_AIWrist) == null)
                Log.Warning($"Robber {index}: no hand bone at \"{handPath}\"; \"{PMH_Constants.String_AIWrist}\" is put on the robber object");
        }
        var wrist = holder.Find(PMH_Constants.String_AIWrist)?.Object;
        if (wrist != null) return wrist;
        wrist = new SceneObject(PMH_Constants.String_AIWrist);
        wrist.Transform.SetParent(holder, keepWorld: false);
        wrist.Transform.LocalPosition = new Vector3(0, 0.00059f, 0);
        wrist.Transform.LocalScale = Vector3.One;
        wrist.Transform.LocalRotation = Quaternion.Identity;
        return wrist;
    }

    /// <summary>Puts the robber's street copy at a path and point and resets his run values.</summary>
    public static void setDatas(int path, int point)
    {
        var s = AI_PlayerObj ??= new PMH_PathInfo();
        var hero = pHero ?? PMH_GameView.pHero;
        float now = Now;
        // Between runs: the street lists the run refreshes at each street entry get their room now.
        hero?.PlayerObj?.MakeRoomInStreetLists();

        s.nGameStrtPath = path;
        s.nGameStrtPoint = point;
        s.PathInit(path, point);
        int p = s.currentPathIndex;
        int n = s.pointCount[p];

        var start = s.PointAt(p, Math.Clamp(s.bTraverseReverse ? s.currentPoint - 1 : s.currentPoint, 0, n - 1));
        s.animPointX = start.X;
        s.animPointY = start.Y;
        s.animPointZ = start.Z;
        AI_prevAnimpointVec = AI_animPointVec_Spline = AI_animPointVec = AI_PlayerCurPos = AI_PlayerprevPos = start;

        float fromStart = s.objDistFrmStrtPoint(p, s.currentPoint, s.PointAt(p, Math.Clamp(s.currentPoint, 0, n - 1)));
        s.fDistFrmStrtPnt = s.bTraverseReverse ? s.pathLength[p] - fromStart : fromStart;
        s.fTotDistTraveled = s.fDistFrmStrtPnt;

        fCurVelocity = 0;
        fAvgVelocity = s.speed;
        AI_bGameOver = false;
        float centre = hero?.centerOffset ?? 0f;
        AI_offset_Laneoffset = AI_DestinationOffset = AI_fprevOffet = centre;
        PMH_Constants.AI_dStrtTimefrOffsetSwitchng = now;
        AI_nOffsetSwitchExtraSecs = -1;

        AI_bNxtPathAvail = true;
        nInputFrAIPlayer = -1;
        AI_fDistBw2Points = 0;
        s.bIncraseSpeed_SplPower = false;
        s.dIncreaseSpdTotTime = 5;
        s.dEnergyIncreasingStrtTime = now;

        PMH_GameView.nHelath_Enemy = 1;
        s.nEnergyMeterNext = 1;
        s.bEnergyMeterChangesinBezier = false;
        s.fTimeForEnergyMeterChanges = 0;
        s.nEnergyMeter = 1;
        s.nEnergyMeterPrev = 1;
        PMH_GameView.bLowEnergy_Enemy = false;
        PMH_GameView.fLowEnergy_Enemy_StrtTime = 0;

        bPauseAIPlayer = bRePositionsFinished = AI_bSelectDataFrMovingBWPath = bUTurnAnimationPlaying = false;
        s.bMovingFinishdInPath = false;
        if (RobberAnimator != null) RobberAnimator.Speed = PMH_Constants.nAnimation_Default_Spd;

        bAttacked = false;
        dAttackedTotTime = 2;
        ObjListInCurPathOfAIPlayer = hero?.PlayerObj?.RobberObjectList(p) ?? new List<PMH_ObjInfo>();

        bRobberDisconnect = bRobberHighSpd = false;
        fRobberHighSpdStrtTime = 0;
        fAIavgSpdFluct = 0;
        fAiSpdChangeVal = 0;
    }

    /// <summary>A restarted run: the chase goes back to its first robber; the street copy is kept.</summary>
    public static void AI_player_Restart(int StrtPath, int StrtPoint)
    {
        var hero = pHero ?? PMH_GameView.pHero;
        if (hero != null && hero.nGameMode == (int)GameModeType.GMT_EndlessRun && hero.nAIPlayerIndex != 0)
        {
            hero.DestroyAllAIPlayersUsingTags();
            hero.nAIPlayerIndex = 0;
            var robber = PMH_Assets.Spawn(PMH_Constants.Path_AIPlayerModels_Low + PMH_Constants.AIPlayerString + "0", RobberZeroStart, Quaternion.Identity);
            if (robber != null)
            {
                var mesh = robber.GetComponentInChildren<SkinnedMeshRenderer>(true);
                var material = PMH_Assets.Load<Material>(PMH_Constants.Path_AIPlayerMaterials + PMH_Constants.AIPlayerString + "0");
                if (mesh != null && material != null) mesh.Material = material;
                if (hero.pAIPlayerData.Count > 0) robber.Name = hero.pAIPlayerData[0].Name;
            }
            init_AiplayerComponents();
        }
        if (AI_Player == null) init_AiplayerComponents();

        setDatas(StrtPath, StrtPoint);
        var s = AI_PlayerObj!;
        if (AI_Player != null)
        {
            int p = s.nGameStrtPath, k = s.nGameStrtPoint;
            if (p >= 0 && p < s.nPathCount && k >= 0 && k < s.pointCount[p]) AI_Player.Transform.Position = s.PointAt(p, k);
        }
        RobberAnimator?.Play("Idle", 0);
        SetState(Human_Animation_Types.Human_Anim_Running);
    }

    /// <summary>Loads the three wounded looks of a robber (no game step uses them).</summary>
    public static void AIPlayerTexturesSelection(int index)
    {
        AiPlayerTextures = new Texture?[3];
        for (int k = 0; k < 3; k++)
            AiPlayerTextures[k] = PMH_Assets.Load<Texture>(PMH_Constants.Path_AIPlayerWoundedTexures + PMH_Constants.AIPlayerString + IndexText(index) + "_" + IndexText(k));
    }

    /// <summary>Shows wounded look 0, 1 or 2 on the robber's mesh (no game step uses it).</summary>
    public static void ChangingTextures(int index)
    {
        var mesh = AI_Player?.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (mesh == null)
        {
            Log.Info(" null point exception in changin textures ");
            return;
        }
        if (index < 0 || index >= AiPlayerTextures.Length) return;
        var material = mesh.Material;
        if (material != null) material.MainTexture = AiPlayerTextures[index];
    }
}
