using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The surprise street character: chosen once when placed, it stands by a neighbouring street and
/// attacks, stands and throws a bottle, or runs at the hero along his next street and slide-tackles.
/// One exists at a time, so its shared state is class-wide.
/// </summary>
[RunOrder(FrameOrder.StreetCharacters)]
public partial class PMH_SurpriseAIplayer : Behaviour
{
    public const string ANIMATOR_VALUE = "SurpriseAIstate";
    static readonly int StateId = Animator.ParameterId(ANIMATOR_VALUE);
    public const string StreamName = "sysRandomWithSeed_AISurprise";
    /// <summary>The runner's constant speed.</summary>
    public const float RunnerSpeed = 1.75f;
    public const float AttackReach = 1.5f, ThrowReach = 6f;
    /// <summary>A thrown bottle is gone this long after it leaves the hand.</summary>
    public const float BottleLifeTime = 4f;
    /// <summary>sin 20 degrees: the bottle flies at the speed that carries it R at that launch angle.</summary>
    public const float Sin20 = 0.34202012f;
    /// <summary>Bound on the redraws of a choice that needs an exit.</summary>
    public const int MaxDraws = 200;

    public static SceneObject? SurpriseAI;
    /// <summary>It may start its action.</summary>
    public static bool bCanStart;
    /// <summary>0 stand and attack, 1 stand and throw, 2 run at the hero.</summary>
    public static int playerAction;
    public static PMH_PathInfo? Surprise_PlayerObj;
    public static Animator? surpriseAIAnimator;
    /// <summary>Its lane, in its street copy's running frame.</summary>
    public static float offset_Laneoffset;
    /// <summary>The lane it is moving to.</summary>
    public static float fDestinationLaneOffset;
    public static float fprevOffet;
    public static float centerOffset;
    /// <summary>The street where it stands, or where the runner starts.</summary>
    public static int nCurPathID;
    /// <summary>Distance of the standing place from its street's start.</summary>
    public static float fDistfrmStart;
    public static Vector3 AI_PlayerprevPos, AI_PlayerCurPos, AI_prevAnimpointVec;

    public PMH_Hero? phero;
    public Vector3 Standing_Pos;
    public SceneObject? Wrist;
    /// <summary>The thrower's bottle.</summary>
    public SceneObject? ThrwObj;
    /// <summary>The id ThrwObj had when it came to hand (0 for one given otherwise): its pool may hand it out again, with another.</summary>
    public int ThrwObjId;
    public float[] offsetRange = new float[3];
    public int[] nxtPathDet = { -1, 0, 0, 0, 0, 0 };
    public float fTimeOffsetChange;
    public Vector3 AI_crossProductVal, AI_movOffset, AI_movingDirOfPlayer, AI_animPointVec, AI_animPointVec_Spline;
    public float AI_fDistBw2Points;
    public bool AI_bNxtPathAvail;
    public int AI_pathIDFrFindingPosBasedGivenDist = -1, AI_StrtPosIDFrFindingPosBasedGivenDist = -1;
    public int nInputFrAIPlayer;
    public bool AI_bSelectDataFrMovingBWPath;
    public List<PMH_ObjInfo> ObjListInCurPathOfAIPlayer = new();
    public Vector3[] NeededPos = new Vector3[6];
    /// <summary>Game time the bottle left the hand; negative while it is held.</summary>
    public double dBottleThrownAt = -1;
    /// <summary>It was placed; false when its street gave it nowhere to stand.</summary>
    public bool bPlaced;

    AudioSource? voice;

    // The arrays and list a new one starts with, kept for the next appearance (the fields may hold the streets' own since).
    [NotCopied] readonly float[] ownOffsetRange;
    [NotCopied] readonly int[] ownPathDet;
    [NotCopied] readonly List<PMH_ObjInfo> ownObjList;
    [NotCopied] readonly Vector3[] ownNeededPos;
    // Where the sides' exits are looked at, and the exit a draw found (it becomes nxtPathDet).
    [NotCopied] readonly int[] exitLook = new int[6], exitDrawn = new int[6];
    [NotCopied] readonly Vector3[] throwWalk = new Vector3[5];

    public PMH_SurpriseAIplayer()
    {
        ownOffsetRange = offsetRange;
        ownPathDet = nxtPathDet;
        ownObjList = ObjListInCurPathOfAIPlayer;
        ownNeededPos = NeededPos;
    }

    /// <summary>
    /// Sets every field back to what a newly made one has, in the arrays and list it was made with,
    /// so that it can be added to its character again as a new one (an appearance then allocates nothing).
    /// </summary>
    internal void MakeNew()
    {
        phero = null;
        Standing_Pos = Vector3.Zero;
        Wrist = null;
        ThrwObj = null;
        ThrwObjId = 0;
        Array.Clear(ownOffsetRange);
        offsetRange = ownOffsetRange;
        ownPathDet[0] = -1;
        Array.Clear(ownPathDet, 1, ownPathDet.Length - 1);
        nxtPathDet = ownPathDet;
        fTimeOffsetChange = 0f;
        AI_crossProductVal = AI_movOffset = AI_movingDirOfPlayer = AI_animPointVec = AI_animPointVec_Spline = Vector3.Zero;
        AI_fDistBw2Points = 0f;
        AI_bNxtPathAvail = false;
        AI_pathIDFrFindingPosBasedGivenDist = AI_StrtPosIDFrFindingPosBasedGivenDist = -1;
        nInputFrAIPlayer = 0;
        AI_bSelectDataFrMovingBWPath = false;
        ownObjList.Clear();
        ObjListInCurPathOfAIPlayer = ownObjList;
        Array.Clear(ownNeededPos);
        NeededPos = ownNeededPos;
        dBottleThrownAt = -1;
        bPlaced = false;
        voice = null;
        foreach (var e in exitBuf) Array.Clear(e);
        Array.Clear(angleBuf);
        Array.Clear(exitLook);
        Array.Clear(exitDrawn);
        Array.Clear(throwWalk);
    }

    /// <summary>
    /// The behaviour on the character at an appearance: kept, when given, made new and added again
    /// (its handlers run as a new one's, in the same order); otherwise a new one.
    /// </summary>
    internal static PMH_SurpriseAIplayer AddTo(SceneObject character, PMH_SurpriseAIplayer? kept)
    {
        if (kept != null && character.CanAddAgain(kept))
        {
            kept.MakeNew();
            character.AddAgain(kept);
            return kept;
        }
        return character.AddComponent<PMH_SurpriseAIplayer>();
    }

    /// <summary>Sets the character's animator state to the given action.</summary>
    public static void setSurprisePlayerAction(int action) => surpriseAIAnimator?.SetInteger(StateId, action);

    static int State => surpriseAIAnimator?.GetInteger(StateId) ?? 0;

    static SeededRandom? Stream => PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_AISurprise;
    static int Draw(int min, int max) => PMH_GameView.RandomValueGen_Obj(min, max, Stream, StreamName);
    static float DrawReal(double min, double max) => PMH_GameView.RandomValueGen_Obj(min, max, Stream, StreamName);

    static float FrameTime => World.Current.Clock.DeltaTime;
    static double Now => World.Current.Clock.TimeExact;

    SceneObject? HeroModel => phero == null ? null : phero.player ?? phero.Object;

    // ---- rules ------------------------------------------------------------------------------------

    /// <summary>The action a draw gives: -1 asks for another draw (above 60 without a straight-ahead exit).</summary>
    public static int ActionFromDraw(int r, bool straightAhead) =>
        r > 60 ? (straightAhead ? (int)SurpriseAIplayerActions.Run_Slide : -1)
        : r <= 30 ? (int)SurpriseAIplayerActions.stand_Throw : (int)SurpriseAIplayerActions.Idle_Distraction;

    /// <summary>The attack a draw picks: punch, right kick, leg sweep, upper kick.</summary>
    public static int AttackFromDraw(int r) => (((r % 4) + 4) % 4) switch
    {
        0 => (int)Human_Animation_Types.Human_Anim_Distract_punch,
        1 => (int)Human_Animation_Types.Human_Anim_Rkick,
        2 => (int)Human_Animation_Types.Human_Anim_Distract_legSweep,
        _ => (int)Human_Animation_Types.Human_Anim_Distract_UpperKick,
    };

    public static bool IsAttackState(int s) => s is (int)Human_Animation_Types.Human_Anim_Distract_punch or (int)Human_Animation_Types.Human_Anim_Rkick
        or (int)Human_Animation_Types.Human_Anim_Distract_UpperKick or (int)Human_Animation_Types.Human_Anim_Distract_legSweep;

    /// <summary>The launch speed that carries the bottle R at 20 degrees under gravity g.</summary>
    public static float ThrowSpeed(float R, float g) => MathF.Sqrt(R * g / Sin20);

    /// <summary>The lane that gets past a thing at offset f with half-extent h (c the centre, d the lane spacing).</summary>
    public static float DodgeLane(float f, float h, float c, float d, bool reversed)
    {
        float r = f == c ? d : f < c ? (f + h < c ? c : d) : (f - h > c ? c : -d);
        return reversed ? -r : r;
    }

    /// <summary>
    /// The side to take at a street's end: the hero's street when an exit leads onto it, else the
    /// exit at the smallest angle (a later side wins a tie); sides without an exit never count; 0
    /// when there is none.
    /// </summary>
    public static int PickSide(int heroStreetSide, float?[] angles)
    {
        if (heroStreetSide >= 0) return heroStreetSide;
        int best = 0;
        float bestAngle = float.MaxValue;
        for (int k = 0; k < angles.Length; k++)
        {
            if (angles[k] is not { } a) continue;
            if (a <= bestAngle) { bestAngle = a; best = k; }
        }
        return best;
    }

    /// <summary>The angle in degrees between two directions; 0 when either is too short to tell.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float l = a.Length() * b.Length();
        if (l < 1e-15f) return 0f;
        float c = Math.Clamp(Vector3.Dot(a, b) / l, -1f, 1f);
        return MathF.Acos(c) * 180f / MathF.PI;
    }

    // ---- set-up -----------------------------------------------------------------------------------

    protected override void OnStart()
    {
        phero = PMH_GameView.pHero ?? World.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_Hero>();
        SurpriseAI = Object;
        surpriseAIAnimator = Object.GetComponentInChildren<Animator>(true);
        var hs = phero?.PlayerObj;
        // Its own copy of the streets the hero runs.
        Surprise_PlayerObj = StreetsFor(hs != null ? hs.ScenePaths : World.Current.Paths);
        bCanStart = false;
        if (phero == null || hs == null) return;
        float d = hs.fTotalOffsetDeviation;
        // Filled in place: Start makes no array.
        offsetRange = ownOffsetRange;
        offsetRange[0] = -d; offsetRange[1] = 0f; offsetRange[2] = d;
        centerOffset = 0f;

        playerAction = playerActionSel(hs);
        if (playerAction == (int)SurpriseAIplayerActions.Run_Slide) bPlaced = RunnerSetUp(hs);
        else
        {
            bPlaced = idle_StandingPos_Selection(hs);
            if (bPlaced && playerAction == (int)SurpriseAIplayerActions.stand_Throw) ArmThrower();
        }
        if (!bPlaced)
        {
            Log.Info("PMH_SurpriseAIplayer: the hero's street has no exit at its far end; no surprise character");
            phero.destroy_SurprisePlayer();
        }
    }

    /// <summary>The copy every appearance uses while the streets stay the same.</summary>
    static PMH_PathInfo? keptStreets;

    /// <summary>
    /// A copy of the streets built from paths, as a new one would be: the kept copy set back to fresh
    /// when it was built from the same streets (building one is about 100 KB at each appearance).
    /// </summary>
    internal static PMH_PathInfo StreetsFor(IReadOnlyList<WaypointPath> paths)
    {
        if (keptStreets != null && keptStreets.BuiltFrom(paths)) keptStreets.ResetToFresh();
        else keptStreets = new PMH_PathInfo(paths);
        return keptStreets;
    }

    int playerActionSel(PMH_PathInfo hs)
    {
        int r = Draw(0, 100);
        for (int k = 0; k < MaxDraws; k++)
        {
            bool straight = false;
            if (r > 60)
            {
                // Into the array it was made with: nothing else holds it before Start is over.
                nxtPathDet = hs.findPathBasedInput(hs.currentPathIndex, hs.bTraverseReverse, 0, ownPathDet);
                straight = nxtPathDet[0] != -1;
            }
            int a = ActionFromDraw(r, straight);
            if (a >= 0) return a;
            r = Draw(0, 100);
        }
        return (int)SurpriseAIplayerActions.Idle_Distraction;
    }

    /// <summary>The sides with an exit at the far end of the hero's street, looked at without drawing.</summary>
    bool AnyExit(PMH_PathInfo hs)
    {
        for (int side = 0; side < 3; side++)
            if (hs.findPathBasedInput(hs.currentPathIndex, hs.bTraverseReverse, side, exitLook)[0] != -1) return true;
        return false;
    }

    /// <summary>Draws a side until it has an exit; null when none has one (then nothing is drawn).</summary>
    int[]? DrawExit(PMH_PathInfo hs)
    {
        if (!AnyExit(hs)) return null;
        for (int k = 0; k < MaxDraws; k++)
        {
            // Apart from nxtPathDet: a search that finds nothing leaves it as it was.
            var nb = hs.findPathBasedInput(hs.currentPathIndex, hs.bTraverseReverse, Draw(0, 3), exitDrawn);
            if (nb[0] != -1) return nb;
        }
        return null;
    }

    bool idle_StandingPos_Selection(PMH_PathInfo hs)
    {
        Standing_Pos = Vector3.Zero;
        offset_Laneoffset = offsetRange[Draw(0, 3)];
        var nb = DrawExit(hs);
        if (nb == null) return false;
        nxtPathDet = nb;
        nCurPathID = nb[0];
        fDistfrmStart = DistanceSel(hs);
        offset_Laneoffset = hs.offset_Adjustment_fr_Splpowers(offset_Laneoffset, nCurPathID, fDistfrmStart);
        Standing_Pos = hs.findPos(nCurPathID, fDistfrmStart, offset_Laneoffset);
        var own = Surprise_PlayerObj!;
        own.currentPathIndex = nCurPathID;
        own.bTraverseReverse = false;
        own.fDistFrmStrtPnt = fDistfrmStart;
        Transform.Position = Standing_Pos;
        FaceHero();
        return true;
    }

    /// <summary>The first free spot on the street at least 6 from its start; a random one in [3, 5) when there is none.</summary>
    public float DistanceSel(PMH_PathInfo hs)
    {
        hs.objDetInCurPath(nCurPathID);
        float L = hs.pathLength[nCurPathID], g = 4f, a = 4f;
        for (int k = 0; k < MaxDraws && a < L - 3f; k++)
        {
            int id = hs.findNxtObjIdBasedDistinFrwdPath(g);
            float s, w, m;
            if (id < 0 || id >= hs.pObj.obj.Length || hs.pObj.obj[id] == null) { s = L - 3.5f; w = 0; m = 0; }
            else
            {
                var o = hs.pObj.obj[id]!;
                s = o.fDistFrmStrtPnt; w = o.fWidth; m = o.fMinDstBwObj;
                if (o.objType == PMH_ObjTypes.Car && o.bVehicleCrossedCurPath && o.bVehicleDestPathTravRev) s = hs.pathLength[o.nPathId] - s;
            }
            a = g + 2f;
            if (a < s - w / 2f - m / 2f)
            {
                if (a < L - 3f && !hs.isSelectedObjColllidedWithAlreadyPlacedPattern(nCurPathID, a, 1f, 2f)) return a;
                g = a + 0.5f;
            }
            else
            {
                g = s + w / 2f;
                a = g;
            }
        }
        return DrawReal(3.0, 5.0);
    }

    void ArmThrower()
    {
        // The wrist is looked up under this character itself: other parked surprise models carry the same names.
        Wrist = Transform.Find(PMH_Constants.Path_AIPlayerWrist_Right)?.Object;
        var template = PMH_ObjPlacing.Throw_Bottle;
        if (template == null) return;
        var hand = Wrist?.Transform ?? Transform;
        var bottle = PMH_ObjPlacing.SurpriseBottle(template, hand.Position, hand.Rotation);
        bottle.SetActive(true);
        bottle.Name = PMH_Constants.SurpriseBottleName;
        bottle.Tag = "Untagged";
        // Our bottle template is made at street size (the hero's own throws use it as it is): scaled
        // up for a hand bone's units it would stand many metres tall and hit the hero from afar.
        ThrwObj = bottle;
        ThrwObjId = bottle.Id;
        dBottleThrownAt = -1;
    }

    /// <summary>
    /// Whether a bottle this one holds is gone: destroyed, or destroyed and handed out again by its
    /// pool since (then it is another's, with another id), which for this one is the same.
    /// </summary>
    internal bool BottleGone(SceneObject bottle) => bottle.IsDestroyed || (ThrwObjId != 0 && bottle.Id != ThrwObjId);

    /// <summary>The bottle while it is still this one's; null once it is gone.</summary>
    internal SceneObject? LiveBottle => ThrwObj is { } b && !BottleGone(b) ? b : null;

    bool RunnerSetUp(PMH_PathInfo hs)
    {
        var nb = nxtPathDet;
        if (nb[0] == -1)
        {
            nb = DrawExit(hs);
            if (nb == null) return false;
            nxtPathDet = nb;
        }
        int street = nb[0];
        nCurPathID = street;
        var f = Surprise_PlayerObj!;
        int n = f.pointCount[street];
        int s = nb[1] != 0 ? n - 3 : 3;
        f.nGameStrtPath = street;
        f.nGameStrtPoint = s;
        f.PathInit(street, s);
        Transform.Position = f.PointAt(street, Math.Clamp(s, 0, n - 1));

        // Turn the follower round so it runs towards the hero's entry end.
        bool wasReverse = f.bTraverseReverse;
        f.noOfTargetReached = n - f.noOfTargetReached;
        f.currentPoint = wasReverse ? f.noOfTargetReached - 1 : n - f.noOfTargetReached + 1;
        f.bTraverseReverse = !wasReverse;
        f.nStartPoint = f.currentPoint;
        f.fDistFrmStrtPnt = f.pathLength[street] - f.fDistFrmStrtPnt;

        AI_bSelectDataFrMovingBWPath = false;
        fprevOffet = offset_Laneoffset = fDestinationLaneOffset = 0f;
        AI_bNxtPathAvail = true;
        Vector3 anim;
        if (!f.bTraverseReverse)
        {
            anim = Waypoint(f, f.currentPoint);
            LookAt(Waypoint(f, f.currentPoint + 1));
            f._prevPos = f.PointAt(street, Math.Clamp(f.nStartPoint - 1, 0, n - 1));
            f._nextToTarPos = f.PointAt(street, Math.Clamp(f.nStartPoint + 2, 0, n - 1));
        }
        else
        {
            anim = Waypoint(f, f.currentPoint - 1);
            LookAt(anim);
        }
        f.AnimPoint = anim;
        AI_PlayerprevPos = AI_PlayerCurPos = AI_animPointVec = AI_animPointVec_Spline = AI_prevAnimpointVec = anim;
        float dist = f.objDistFrmStrtPoint(street, f.currentPoint, Waypoint(f, f.currentPoint));
        f.fDistFrmStrtPnt = f.bTraverseReverse ? f.pathLength[street] - dist : dist;
        ObjListInCurPathOfAIPlayer = hs.SurpriseObjectList(street);
        f.speed = RunnerSpeed;
        return true;
    }

    static Vector3 Waypoint(PMH_PathInfo f, int k)
    {
        int p = f.currentPathIndex;
        return f.PointAt(p, Math.Clamp(k, 0, f.pointCount[p] - 1));
    }

    // ---- every frame -----------------------------------------------------------------------------

    public bool bCanAttack() => Near(AttackReach);
    public bool bCanThrow() => Near(ThrowReach);

    bool Near(float reach)
    {
        var model = HeroModel;
        var hs = phero?.PlayerObj;
        return model != null && hs != null && hs.currentPathIndex == nCurPathID
            && Vector3.Distance(model.Transform.Position, Transform.Position) < reach;
    }

    /// <summary>The bottle goes with its thrower, held or in flight: hidden at once, destroyed at the frame's end.</summary>
    protected override void OnDestroyed()
    {
        var bottle = ThrwObj;
        ThrwObj = null;
        if (bottle == null || BottleGone(bottle)) return;
        bottle.SetActive(false);
        if (!bottle.IsDestroyPending) Destroy(bottle, 0f);
    }

    protected override void OnFrame()
    {
        if (dBottleThrownAt >= 0 && ThrwObj != null && Now - dBottleThrownAt >= BottleLifeTime)
        {
            if (!BottleGone(ThrwObj)) ThrwObj.Destroy();
            ThrwObj = null;
            dBottleThrownAt = -1;
        }
        if (!bPlaced || !PMH_Hero.bStrtButton || PMH_Hero.bPauseButton || !PMH_Hero.bRobbingSceneFinished || !bCanStart) return;
        if (phero?.PlayerObj == null) return;
        switch (playerAction)
        {
            case (int)SurpriseAIplayerActions.Idle_Distraction:
                if (!PMH_Hero.bGameOver) FaceHero();
                if (!IsAttackState(State))
                {
                    // Only the animation depends on this draw, and racers pass the character differently:
                    // it comes from the hero's own generator so the shared stream stays in step.
                    if (bCanAttack()) setSurprisePlayerAction(AttackFromDraw(PMH_GameView.RandomValueGen_Obj(0, 100, null, "SurpriseAttack")));
                    else setSurprisePlayerAction((int)Human_Animation_Types.Human_Anim_Distraction);
                }
                break;
            case (int)SurpriseAIplayerActions.stand_Throw:
                FaceHero();
                if (State != (int)Human_Animation_Types.Human_Anim_Throw)
                {
                    if (bCanThrow())
                    {
                        setSurprisePlayerAction((int)Human_Animation_Types.Human_Anim_Throw);
                        PlaySound(SoundIdx.Sound_Throw);
                    }
                    else setSurprisePlayerAction((int)Human_Animation_Types.Human_Anim_Peek);
                }
                if (ThrwObj != null && !BottleGone(ThrwObj) && ThrwObj.GetComponent<Rigidbody>() == null && Wrist != null)
                {
                    ThrwObj.Transform.Position = Wrist.Transform.Position;
                    ThrwObj.Transform.Rotation = Wrist.Transform.Rotation;
                }
                break;
            case (int)SurpriseAIplayerActions.Run_Slide:
                SlideTacklingWithRunnigAction();
                RunnerMeetsHero();
                break;
        }
    }

    void RunnerMeetsHero()
    {
        var hero = phero!;
        var hs = hero.PlayerObj!;
        var f = Surprise_PlayerObj!;
        if (f.currentPathIndex != hs.currentPathIndex || f.bTraverseReverse == hs.bTraverseReverse) return;
        float a = f.pathLength[f.currentPathIndex] - f.fDistFrmStrtPnt;
        float gap = a - hs.fDistFrmStrtPnt;
        if (!PMH_Hero.bGameOver)
        {
            if (gap > 5f && offset_Laneoffset != -hero.offset_Laneoffset)
            {
                fprevOffet = offset_Laneoffset;
                fDestinationLaneOffset = -hero.offset_Laneoffset;
            }
            if (gap > 0f && gap < 2f && State != (int)Human_Animation_Types.Human_Anim_Sliding)
            {
                setSurprisePlayerAction((int)Human_Animation_Types.Human_Anim_Sliding);
                PlaySound(SoundIdx.Sound_Slide);
            }
        }
        else if (offset_Laneoffset == -hero.offset_Laneoffset)
        {
            fprevOffet = offset_Laneoffset;
            fDestinationLaneOffset = hero.offset_Laneoffset != 0f ? hero.offset_Laneoffset : hs.fTotalOffsetDeviation;
        }
    }

    void PlaySound(SoundIdx idx)
    {
        var hero = phero;
        if (hero == null || hero.nSound != 0) return;
        voice ??= Object.GetComponent<AudioSource>() ?? hero.AddSurpriseVoice(Object);
        voice.SpatialBlend = 1f;
        int k = (int)idx;
        var clips = hero._AudioClips;
        if (clips != null && k >= 0 && k < clips.Length && clips[k] != null) voice.PlayOneShot(clips[k]!);
    }

    void FaceHero()
    {
        var model = HeroModel;
        if (model != null) LookAt(model.Transform.Position);
    }

    void LookAt(Vector3 target)
    {
        var d = target - Transform.Position;
        if (d.LengthSquared() <= 1e-10f) return;
        Transform.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }

    // ---- animation events ------------------------------------------------------------------------

    /// <summary>Clip events: 2 back to running, 3 the bottle leaves the hand.</summary>
    public void EndOfAnimCheck(int val)
    {
        if (val == 2) setSurprisePlayerAction((int)Human_Animation_Types.Human_Anim_Running);
        else if (val == 3) surprisePlayerThrowobj();
    }

    /// <summary>
    /// Where the bottle is aimed: a quarter above path point P (Q the point before it in the street's
    /// own direction), in the hero's lane. His lane offset is to the right of the way he runs, so a
    /// hero running the street in reverse has his lanes on the other side of its forward direction.
    /// </summary>
    public static Vector3 ThrowTarget(Vector3 P, Vector3 Q, bool heroReversed, float heroLane)
    {
        var u = PMH_PathInfo.Unit(P - Q);
        return P + PMH_PathInfo.SideOf(heroReversed ? -u : u) * heroLane + new Vector3(0f, 0.25f, 0f);
    }

    /// <summary>The spot the hero will reach a quarter second on, in his lane, a quarter above the street.</summary>
    public static Vector3 ThrowTargetFor(PMH_Hero hero, PMH_PathInfo hs) => ThrowTargetFor(hero, hs, new Vector3[5]);

    /// <summary>The same, walking the street into a caller's five slots.</summary>
    public static Vector3 ThrowTargetFor(PMH_Hero hero, PMH_PathInfo hs, Vector3[] walk)
    {
        int p = hs.currentPathIndex;
        float t = hs.speed * 0.25f;
        float dist = hs.bTraverseReverse ? hs.pathLength[p] - (hs.fDistFrmStrtPnt + t) : hs.fDistFrmStrtPnt + t;
        var pts = hs.TarPosFindngfrKickThrowObjBasedDist(p, 0, dist, false, 0, walk);
        return ThrowTarget(pts[0], pts.Length > 1 ? pts[1] : pts[0], hs.bTraverseReverse, hero.offset_Laneoffset);
    }

    /// <summary>Sends the bottle at the spot the hero will reach a quarter second on, in his lane.</summary>
    public void surprisePlayerThrowobj()
    {
        var hero = phero;
        var hs = hero?.PlayerObj;
        var bottle = ThrwObj;
        if (hero == null || hs == null || bottle == null || BottleGone(bottle) || bottle.GetComponent<Rigidbody>() != null) return;
        var target = ThrowTargetFor(hero, hs, throwWalk);
        var from = Wrist?.Transform.Position ?? bottle.Transform.Position;
        var axis = Vector3.Cross(PMH_PathInfo.Unit(target - from), Vector3.UnitY);
        var aim = PMH_Math.RotatePoint_ByAxis(target, 10f, axis, from);
        var dir = PMH_PathInfo.Unit(aim - from);
        float R = Vector3.Distance(Transform.Position, target);
        float g = MathF.Abs(World.Physics.Gravity.Y);
        var body = bottle.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Velocity = dir * ThrowSpeed(R, g);
        if (bottle.GetComponent<BoxCollider>() == null) bottle.AddComponent<BoxCollider>();
        dBottleThrownAt = Now;
    }

    internal static void ResetStatics()
    {
        SurpriseAI = null;
        bCanStart = false;
        playerAction = 0;
        Surprise_PlayerObj = null;
        keptStreets = null;
        surpriseAIAnimator = null;
        offset_Laneoffset = 0f;
        fDestinationLaneOffset = 0f;
        fprevOffet = 0f;
        centerOffset = 0f;
        nCurPathID = 0;
        fDistfrmStart = 0f;
        AI_PlayerprevPos = AI_PlayerCurPos = AI_prevAnimpointVec = Vector3.Zero;
    }
}
