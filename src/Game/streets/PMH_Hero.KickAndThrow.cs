using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Kicking balls and throwing bottles at the robber: the kick and pick-up clips are timed by the
/// distance to the object, the launch lands where the robber will be, and an object the hero runs
/// past without acting is knocked aside along the world x axis.
/// </summary>
public partial class PMH_Hero
{
    public const string Clip_Kick = "Kick", Clip_LeftKick = "Leftkick", Clip_Pick = "Pick", Clip_Running = "Running";
    /// <summary>Elevations of the kick and the throw, degrees.</summary>
    public const float KickElevation = 15f, ThrowElevation = 10f;
    /// <summary>sin 20°: a 10-degree throw carries D on flat ground at √(D g / this).</summary>
    public const float ThrowRangeSine = 0.34202012f;
    /// <summary>Flight distance when the robber is out of sight (or no robber runs).</summary>
    public const float DefaultFlightDistance = 8f;
    /// <summary>Squared x–z distance below which a scene object stands at its record's place.</summary>
    const float PlaceTolerance = 1e-10f;

    static readonly Vector3 KnockDirection = new(1f, 0f, 0f);

    // ---- rules ------------------------------------------------------------------------------------

    /// <summary>
    /// The kick clip for a ball k ahead with the tap given: null too early or too late; 0 the clip
    /// from its start (the animation controller plays it); else the normalised time to play it from.
    /// </summary>
    public static float? KickWindow(float k)
    {
        if (k >= 1.85f && k < 2.5f) return 0f;
        if (k > 1.04f && k < 1.85f) return 0.35f;
        if (k > 0.2f && k < 1f) return 0.5f;
        return null;
    }

    /// <summary>The pick-up clip for a bottle p ahead, as <see cref="KickWindow"/>.</summary>
    public static float? PickWindow(float p)
    {
        if (p > 1.95f && p <= 2f) return 0f;
        if (p > 1f && p <= 1.95f) return 0.25f;
        if (p > 0.2f && p < 1f) return 0.35f;
        return null;
    }

    /// <summary>The kick's lead factor by the ball's distance to the robber (none: far).</summary>
    public static float KickLead(float toRobber) => toRobber < 1.25f ? 0.425f : toRobber < 1.5f ? 0.55f : 0.65f;

    /// <summary>The throw's lead factor by the hero's distance to the robber (none: far).</summary>
    public static float ThrowLead(float toRobber) => toRobber < 1.25f ? 0.25f : toRobber < 1.5f ? 0.35f : 0.5f;

    /// <summary>How much shorter than the flight the target is taken along the street.</summary>
    public static float ShortCorrection(float a)
    {
        if (a < 4.5f) return 0f;
        if (a < 5f) return 0.01f;
        if (a < 5.8f) return 0.07f;
        if (a < 6.3f) return 0.05f;
        if (a < 7f) return 0.07f;
        if (a <= 8.4f) return 0.03f;
        return 0.05f;
    }

    /// <summary>Launch speed of a 15-degree kick over D with gravity g (negative); 0 when there is nothing to fly.</summary>
    public static float KickSpeed(float D, float g) => MathF.Sqrt(MathF.Max(0f, 2f * D * -g));

    /// <summary>Launch speed of a 10-degree throw over D with gravity g (negative).</summary>
    public static float ThrowSpeed(float D, float g) => MathF.Sqrt(MathF.Max(0f, D * -g / ThrowRangeSine));

    /// <summary>
    /// The flight distance to where the robber will be: on the hero's path his lead grows by his
    /// speed × f × m; on the path straight ahead it adds the rest of the hero's path and one more.
    /// A robber behind the hero (or coming the other way) would give no distance to fly at all,
    /// so that, like a robber out of sight, aims 8 ahead.
    /// </summary>
    public static float FlightDistance(bool robberOnPath, bool robberStraightAhead, float robberDist, float robberSpeed, float f, float m,
        float heroDist, float heroPathLength)
    {
        float a = DefaultFlightDistance;
        if (robberOnPath) a = robberDist + robberSpeed * f * m - heroDist;
        else if (robberStraightAhead) a = heroPathLength - heroDist + (robberDist + robberSpeed * f) + 1f;
        if (!(a > 0f)) a = DefaultFlightDistance;
        return a;
    }

    // ---- kick -------------------------------------------------------------------------------------

    /// <summary>Times and launches the kick of the ball within reach, or knocks it aside once passed.</summary>
    public void kickObjects()
    {
        var street = PlayerObj;
        if (street == null) return;
        var objects = street.pObj;
        var record = RecordAt(objects.ObjListInCurPathOfHero, objects.kickObjId);
        float k = objects.fDistfrmPlyrTo_KickObj;

        if (bKickAnimCanEnable && KickWindow(k) is { } from)
        {
            float side = record == null ? 0f : street.bTraverseReverse ? -record.fOffset : record.fOffset;
            bool left = side < 0f;
            PMH_AnimStatesCntrler.nHeroAnimState = (int)(left ? Human_Animation_Types.Human_Anim_Lkick : Human_Animation_Types.Human_Anim_Rkick);
            if (from > 0f) PMH_AnimStatesCntrler.HeroAnimator?.Play(left ? Clip_LeftKick : Clip_Kick, 0, from);
            bKickAnimCanEnable = false;
            bKickobjCanMove = false;
        }

        if (!bkickObjFly && k < 0.05f && (HeroClipPlaying(Clip_Kick) || HeroClipPlaying(Clip_LeftKick)))
        {
            playSound(SoundIdx.Sound_Kick, 1f);
            bkickObjFly = true;
            PMH_AnimStatesCntrler.objFlyTrueTime = World.Clock.TimeSinceSceneLoad;
            bKickWithinAnimRange = false;
            LaunchBall(street, record);
        }
        else if (k < 0f && bKickobjCanMove && !bKickAnimCanEnable && !bkickObjFly)
        {
            if (record != null)
            {
                int i = SceneObjectAt(record.ObjPos, withoutBody: false);
                var ball = i < 0 ? null : PMH_ObjPlacing.dynObjList[i];
                if (ball != null && ball.GetComponent<Rigidbody>() == null && record.objType == PMH_ObjTypes.KickBall)
                {
                    ball.AddComponent<Rigidbody>();
                    var push = ball.AddComponent<PMH_KickObjects>();
                    push.fMovForce = 3f;
                    push.dir = KnockDirection;
                    PMH_Objects.kickObj_InstanceID = i;
                    RemoveFromDrawList(objects, record.ObjPos, xzOnly: true);
                    playSound(SoundIdx.Sound_Kick, 0.5f);
                }
            }
            bKickObjMoving = true;
            bKickWithinAnimRange = false;
            PMH_AnimStatesCntrler.objMovTrueTime = World.Clock.TimeSinceSceneLoad;
        }
    }

    void LaunchBall(PMH_PathInfo street, PMH_ObjInfo? record)
    {
        if (record == null) return;
        int i = SceneObjectAt(record.ObjPos, withoutBody: false);
        if (i < 0) return;
        // Found among the list's live objects.
        var ball = PMH_ObjPlacing.dynObjList[i]!;
        if (ball.GetComponent<Rigidbody>() != null || record.objType != PMH_ObjTypes.KickBall) return;

        ball.Tag = PMH_Constants.Tag_KickObj;
        ball.AddComponent<Rigidbody>();
        var trail = ball.AddComponent<TrailRenderer>();
        trail.StartWidth = 0.04f;
        trail.EndWidth = 0.005f;
        trail.Time = 0.1f;
        trail.ReceiveShadows = false;
        trail.SharedMaterial = pKick_TrailFireMaterial;
        var kick = ball.AddComponent<PMH_KickObjects>();
        PMH_Objects.kickObj_InstanceID = i;

        var at = ball.Transform.Position;
        float f = 0.65f;
        if (RobberPresent(out var robber)) f = KickLead(Vector3.Distance(new Vector3(at.X, 0.1f, at.Z), robber!.Transform.Position));
        var target = FindTarPosForKick_ThrowObjects(out float D, f);
        float h = PMH_Constants.HeroHeight * 0.5f;
        var from = new Vector3(at.X, h, at.Z);
        var aim = new Vector3(target.X, h, target.Z);
        kick.dir = LaunchDirection(from, aim, KickElevation);
        kick.vel = KickSpeed(D, World.Physics.Gravity.Y) * kick.dir;

        RemoveFromDrawList(street.pObj, at, xzOnly: true);
        if (nGameMode == 1 && pMissionData.nMissionType == (int)MissionTypes.MT_Challenges && pMissionData.nChallengesInnerItemType == 0)
            nNoOfChallengeObjHeroMissed++;
    }

    /// <summary>The launch direction: the aim raised by the elevation about the horizontal axis across the flight.</summary>
    public static Vector3 LaunchDirection(Vector3 from, Vector3 aim, float elevation)
    {
        var u = Unit(aim - from);
        var raised = PMH_Math.RotatePoint_ByAxis(aim, elevation, Vector3.Cross(u, Vector3.UnitY), from);
        return Unit(raised - from);
    }

    static Vector3 Unit(Vector3 v)
    {
        float l = v.Length();
        return l <= 0.00001f ? Vector3.Zero : v / l;
    }

    // ---- bottle -----------------------------------------------------------------------------------

    /// <summary>Starts the pick-up of the bottle within reach, takes it into the hand, or knocks it over once passed.</summary>
    public void pickingThrowObjects()
    {
        var street = PlayerObj;
        if (street == null) return;
        var objects = street.pObj;
        var record = RecordAt(objects.ObjListInCurPathOfHero, objects.PickObjId);
        float p = objects.fDistfrmPlyrTo_pickObj;
        var clock = World.Clock;

        if (!bThrwObjPicked && !bPickObjSelected && PickWindow(p) is { } from)
        {
            PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Picking;
            bPickObjSelected = true;
            dPickobjSelectdTime = clock.Time;
            if (from > 0f) PMH_AnimStatesCntrler.HeroAnimator?.Play(Clip_Pick, 0, from);
        }

        bool jumping = PMH_AnimStatesCntrler.nHeroAnimState == (int)Human_Animation_Types.Human_Anim_Jumping;
        if (HeroClipPlaying(Clip_Pick) && p < 0.05f && !bThrwObjPicked && bPickObjSelected)
        {
            // A record with no bottle standing at its place leaves the hand empty.
            int i = record == null || record.objType != PMH_ObjTypes.Bottle ? -1 : SceneObjectAt(record.ObjPos, withoutBody: true);
            if (i < 0) return;
            PMH_Objects.PickedObj_InstanceID = i;
            bThrwObjPicked = true;
            bPickdObjCanThrow = false;
            bPickObjSelected = false;
            PMH_Objects.ThrowObj_Placed_Pos = record!.ObjPos;
        }
        else if (p < 0f && !bThrowObjMoving && !bPickObjSelected && !jumping)
        {
            int i = record == null || record.objType != PMH_ObjTypes.Bottle ? -1 : SceneObjectAt(record.ObjPos, withoutBody: true);
            if (i >= 0)
            {
                var bottle = PMH_ObjPlacing.dynObjList[i]!;
                bottle.AddComponent<Rigidbody>();
                var push = bottle.AddComponent<PMH_ThrowObjects>();
                push.fMovForce = 3.5f;
                push.dir = KnockDirection;
                if (RemoveFromDrawList(objects, record!.ObjPos, xzOnly: true)) playSound(SoundIdx.Sound_GlassFalling, 1f);
            }
            bThrowObjMoving = true;
            PMH_AnimStatesCntrler.dThrowObjMovTrueTime = clock.TimeSinceSceneLoad;
        }
        else if (p < 0f && bPickObjSelected && !bThrwObjPicked)
        {
            bPickObjSelected = false;
            PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
            PMH_AnimStatesCntrler.HeroAnimator?.Play(Clip_Running, 0);
        }
    }

    /// <summary>Releases the held bottle towards the robber at the throw's release moment.</summary>
    public void Throw_pickedObjects()
    {
        // Once thrown, a second release event finds nothing in the hand.
        if (bGameOver || bPickdObjCanThrow) return;
        int held = PMH_Objects.PickedObj_InstanceID;
        var list = PMH_ObjPlacing.dynObjList;
        if (held < 0 || held >= list.Count || list[held] is not { IsDestroyed: false } bottle) return;
        var flight = bottle.GetComponent<PMH_ThrowObjects>();
        if (bottle.GetComponent<Rigidbody>() == null)
        {
            bottle.Tag = PMH_Constants.Tag_ThrowObj;
            bottle.AddComponent<Rigidbody>();
            flight = bottle.AddComponent<PMH_ThrowObjects>();
        }
        if (flight == null) return;

        float f = 0.5f;
        var hand = Hero_HandWristPos?.Transform.Position ?? player?.Transform.Position ?? bottle.Transform.Position;
        if (RobberPresent(out var robber) && player != null) f = ThrowLead(Vector3.Distance(player.Transform.Position, robber!.Transform.Position));
        var target = FindTarPosForKick_ThrowObjects(out float D, f);
        var aim = new Vector3(target.X, target.Y + PMH_Constants.HeroHeight * 0.25f, target.Z);
        flight.dir = LaunchDirection(hand, aim, ThrowElevation);
        flight.vel = ThrowSpeed(D, World.Physics.Gravity.Y) * flight.dir;

        bPickdObjCanThrow = true;
        PMH_AnimStatesCntrler.dThrowObjTrueTime = World.Clock.TimeSinceSceneLoad;
        if (PlayerObj != null) RemoveFromDrawList(PlayerObj.pObj, PMH_Objects.ThrowObj_Placed_Pos, xzOnly: false);
        if (nGameMode == 1 && pMissionData.nMissionType == (int)MissionTypes.MT_Challenges && pMissionData.nChallengesInnerItemType == 1)
            nNoOfChallengeObjHeroMissed++;
    }

    // ---- target -----------------------------------------------------------------------------------

    // The target walk's slots: read at once, before the next kick or throw.
    readonly Vector3[] targetWalk = new Vector3[5];

    /// <summary>
    /// Where the robber will be: a point on the street ahead in his lane (the hero's without a
    /// robber); <paramref name="fTravelTime"/> is the distance to it along the street, the flight distance.
    /// </summary>
    public Vector3 FindTarPosForKick_ThrowObjects(out float fTravelTime, float dist)
    {
        var s = PlayerObj;
        fTravelTime = DefaultFlightDistance;
        if (s == null) return player?.Transform.Position ?? Vector3.Zero;
        int path = s.currentPathIndex;
        bool rev = s.bTraverseReverse;
        bool robber = RobberPresent(out _);
        var r = PMH_AIPlayer.AI_PlayerObj;
        bool onPath = robber && r!.currentPathIndex == path;
        bool ahead = robber && !onPath && s.getAdjPathID(path, rev, 0) is int next && next >= 0 && next == r!.currentPathIndex;
        float m = nGameMode == 0 ? PMH_Constants.fGlobal_Spd_Multiplier : 1f;
        float length = path >= 0 && path < s.pathLength.Length ? s.pathLength[path] : 0f;
        float a = FlightDistance(onPath, ahead, r?.fDistFrmStrtPnt ?? 0f, r?.speed ?? 0f, dist, m, s.fDistFrmStrtPnt, length);

        int last = path >= 0 && path < s.pointCount.Length ? s.pointCount[path] - 1 : 0;
        int start = s.currentPoint;
        if (rev) start = start >= 3 ? start - 1 : 1;
        else if (start == last) start--;
        if (s.bMovingFinishdInPath) a += 0.55f;
        fTravelTime = a;

        // The flight distance counts from the hero, but the walk starts at a street point, which
        // is up to a segment behind him (or ahead, near the ends): walking only a from there put
        // the target short of the flight, so a ball kicked across lanes flew wide of the robber.
        float walk = a - ShortCorrection(a);
        if (!s.bMovingFinishdInPath) walk = MathF.Max(0f, walk + HeroPastPoint(s, path, start, rev));
        var q = s.TarPosFindngfrKickThrowObjBasedDist(path, start, walk, rev, 0, targetWalk);
        var lateral = Vector3.Cross(Vector3.UnitY, Unit(q[0] - q[1]));
        float o = robber ? PMH_AIPlayer.AI_offset_Laneoffset : offset_Laneoffset;
        return q[0] + o * lateral;
    }

    /// <summary>How far the hero has run past point k of his path, in his direction of travel (negative: k lies ahead).</summary>
    public static float HeroPastPoint(PMH_PathInfo s, int path, int k, bool reverse)
    {
        if (path < 0 || path >= s.pointCount.Length || k < 0 || k >= s.pointCount[path]) return 0f;
        float toPoint = s.objDistFrmStrtPoint(path, k, s.PointAt(path, k));
        return reverse ? toPoint - (s.pathLength[path] - s.fDistFrmStrtPnt) : s.fDistFrmStrtPnt - toPoint;
    }

    // ---- helpers ----------------------------------------------------------------------------------

    bool RobberPresent(out SceneObject? robber)
    {
        robber = PMH_AIPlayer.AI_Player;
        return isAIplayerAvailable && PMH_AIPlayer.AI_PlayerObj != null && robber is { IsDestroyed: false };
    }

    static PMH_ObjInfo? RecordAt(List<PMH_ObjInfo> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    static bool HeroClipPlaying(string clip) => PMH_AnimStatesCntrler.HeroAnimator?.GetCurrentState(0).IsName(clip) == true;

    /// <summary>The placed object standing at a record's place (x and z), optionally the first without a physics body; -1 none.</summary>
    static int SceneObjectAt(Vector3 place, bool withoutBody)
    {
        var list = PMH_ObjPlacing.dynObjList;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == null || o.IsDestroyed) continue;
            var p = o.Transform.Position;
            float dx = p.X - place.X, dz = p.Z - place.Z;
            if (dx * dx + dz * dz >= PlaceTolerance) continue;
            if (withoutBody && o.GetComponent<Rigidbody>() != null) continue;
            return i;
        }
        return -1;
    }

    /// <summary>Takes the first record at the place off the draw list; false when none was there.</summary>
    static bool RemoveFromDrawList(PMH_Objects objects, Vector3 place, bool xzOnly)
    {
        var draw = objects.objFrDraw;
        for (int i = 0; i < draw.Count; i++)
        {
            var q = draw[i].ObjPos;
            float dx = q.X - place.X, dy = xzOnly ? 0f : q.Y - place.Y, dz = q.Z - place.Z;
            if (dx * dx + dy * dy + dz * dz >= PlaceTolerance) continue;
            draw.RemoveAt(i);
            return true;
        }
        return false;
    }
}
