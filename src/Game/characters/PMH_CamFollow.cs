using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>One record of the hero's position history for the history-following camera.</summary>
public class PMH_CamPositions
{
    public Vector3 centerPosition;
    public Vector3 MovingPosition;
    /// <summary>Distance from the previous record.</summary>
    public float fDistFrmLastPos;
    public int nPathId, nCurrentPointId;
    public Vector3 prevPointPos, CurPointPos, NextPointPos, EndPointPos;
    public bool bMovingBetweenPath;
    public float fTimeSinceLastUpdate;

    public PMH_CamPositions(Vector3 centerPosition, Vector3 MovingPosition, float fDistFrmLastPos, int nPathId, int nCurrentPointId,
        Vector3 prevPointPos, Vector3 CurPointPos, Vector3 NextPointPos, Vector3 EndPointPos, bool bMovingBetweenPath, float fTimeSinceLastUpdate)
    {
        this.centerPosition = centerPosition;
        this.MovingPosition = MovingPosition;
        this.fDistFrmLastPos = fDistFrmLastPos;
        this.nPathId = nPathId;
        this.nCurrentPointId = nCurrentPointId;
        this.prevPointPos = prevPointPos;
        this.CurPointPos = CurPointPos;
        this.NextPointPos = NextPointPos;
        this.EndPointPos = EndPointPos;
        this.bMovingBetweenPath = bMovingBetweenPath;
        this.fTimeSinceLastUpdate = fTimeSinceLastUpdate;
    }
}

public partial class PMH_Hero
{
    /// <summary>The position history the history-following camera reads; nothing fills it in this game.</summary>
    public static List<PMH_CamPositions> pPmhCamPos = new();

    static class CamHistoryStatics
    {
        internal static void ResetStatics() => pPmhCamPos = new List<PMH_CamPositions>();
    }
}

/// <summary>
/// A camera that follows the hero along his recorded positions. The game does not attach it (the
/// main camera uses <see cref="CamFollow"/>); it stays for scenes that want a looser follow.
/// </summary>
public class PMH_CamFollow : Behaviour
{
    public PMH_Hero? pHero;
    public Transform? camTarget;
    public float heightDamping = 2.75f;
    public SceneObject? CamIntroTarget;
    public Transform? CamIntroLookat;
    public Vector3 CamPos, camLookAt;
    // Kept in an array: the native compiler fails on this class's Vector3 static fields.
    static readonly Vector3[] camTrail = new Vector3[4];
    public static Vector3 CameraStartingPos { get => camTrail[0]; set => camTrail[0] = value; }
    public static Vector3 CamBeforePrevPos { get => camTrail[1]; set => camTrail[1] = value; }
    public static Vector3 CamPrevPos { get => camTrail[2]; set => camTrail[2] = value; }
    public static Vector3 CamCurPos { get => camTrail[3]; set => camTrail[3] = value; }
    public Vector3 dir_PrevToBeforePrev, dir_NewToPrev, CamDir;
    public float fCamdistFrmTarget = 1.5f;
    public float fXtraDistFrmTar = 0.25f;
    public float chec;

    internal static void ResetStatics() => Array.Clear(camTrail);

    protected override void OnStart()
    {
        chec = 0.9f;
        var player = World.FindWithTag(PMH_Constants.Tag_Player);
        camTarget = player?.Transform;
        pHero ??= player?.GetComponent<PMH_Hero>();
        CamPos = Vector3.Zero;
    }

    protected override void OnLateFrame()
    {
        var hero = pHero;
        bool following = GameIntro.bIntroOver && PMH_Hero.bStrtButton && PMH_Hero.bRobbingSceneFinished && !PMH_Hero.bPauseButton;
        if (following && camTarget != null && hero != null)
        {
            CamPos = FindCamPos_BasedGivenDistFrm_camTarget(fCamdistFrmTarget);
            var ahead = hero.nextExpectedPos;
            var towards = 0.8f * PMH_PathInfo.Unit(CamPos - CamCurPos) + 0.2f * PMH_PathInfo.Unit(ahead - CamCurPos);
            CamCurPos += Vector3.Distance(CamPos, CamCurPos) * towards;
            Transform.Position = CamCurPos + new Vector3(0, 0.65f, 0);
            Transform.LookAt(ahead + new Vector3(0, PMH_Constants.HeroHeight, 0));
            RemovingXtraValFrmList(fCamdistFrmTarget * (1 + fXtraDistFrmTar));
        }
        else if (CamIntroTarget != null && !CamIntroTarget.IsDestroyed)
        {
            var t = CamIntroTarget.Transform.Position;
            float f = Math.Min(1f, heightDamping * World.Clock.DeltaTime);
            float y = Transform.Position.Y + (t.Y + 0.5f - Transform.Position.Y) * f;
            var p = t - 0.6f * Vector3.UnitZ;
            Transform.Position = new Vector3(p.X, y, p.Z);
            var look = CamIntroLookat?.Position ?? Vector3.Zero;
            Transform.LookAt(new Vector3(look.X, chec, look.Z));
        }
    }

    /// <summary>
    /// The point givenDist back along the history from its newest record; the starting position when
    /// the history is empty or shorter than that.
    /// </summary>
    public Vector3 FindCamPos_BasedGivenDistFrm_camTarget(float givenDist)
    {
        var list = PMH_Hero.pPmhCamPos;
        float sum = 0;
        for (int i = list.Count - 1; i >= 1; i--)
        {
            sum += list[i].fDistFrmLastPos;
            if (sum < givenDist) continue;
            var from = list[i - 1];
            var to = list[i];
            var a = RecordPosition(from, to);
            var b = RecordPosition(to, to);
            return a + PMH_PathInfo.Unit(b - a) * (sum - givenDist);
        }
        return CameraStartingPos;
    }

    /// <summary>Where a record puts the hero: its moving position between paths or at a path's end, else its centre in his lane.</summary>
    Vector3 RecordPosition(PMH_CamPositions r, PMH_CamPositions towards)
    {
        var hero = pHero;
        bool pathDone = hero?.PlayerObj?.bTotalTarReached == true;
        if (r.bMovingBetweenPath || pathDone) return r.MovingPosition;
        var d = PMH_PathInfo.Unit(r.NextPointPos - r.CurPointPos);
        if (d == Vector3.Zero) d = PMH_PathInfo.Unit(towards.centerPosition - r.centerPosition);
        return r.centerPosition + Vector3.Cross(Vector3.UnitY, d) * (hero?.offset_Laneoffset ?? 0);
    }

    /// <summary>Drops every record lying further back along the history than GivenDist.</summary>
    public void RemovingXtraValFrmList(float GivenDist)
    {
        var list = PMH_Hero.pPmhCamPos;
        float sum = 0;
        // sum is record i's distance back from the newest record.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (sum > GivenDist)
            {
                list.RemoveRange(0, i + 1);
                return;
            }
            sum += list[i].fDistFrmLastPos;
        }
    }

    /// <summary>A step from the previous camera position blending its own motion (0.8) with the look at the player (0.2).</summary>
    public static Vector3 FindAvgPosFrCamera(Vector3 CameraPrevPos, Vector3 CameraCurPos, Vector3 PlayerPos) =>
        CameraPrevPos + Vector3.Distance(CameraCurPos, CameraPrevPos)
            * PMH_PathInfo.Unit(0.5f * (0.8f * PMH_PathInfo.Unit(CameraCurPos - CameraPrevPos) + 0.2f * PMH_PathInfo.Unit(PlayerPos - CameraPrevPos)));
}

/// <summary>A damped follow from behind and above its target; not attached by the game.</summary>
public class SmoothFollow2 : Behaviour
{
    public Transform? target;
    public float distance = 3f;
    public float height = 3f;
    public float damping = 5f;
    public bool smoothRotation = true;
    public float rotationDamping = 10f;

    protected override void OnLateFrame()
    {
        if (target == null) return;
        float dt = World.Clock.DeltaTime;
        var wanted = target.TransformPoint(new Vector3(0, height, -distance));
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, MathX.Clamp01(damping * dt));
        var look = MathX.LookRotation(target.Position - Transform.Position, target.Up);
        Transform.Rotation = smoothRotation ? Quaternion.Slerp(Transform.Rotation, look, MathX.Clamp01(rotationDamping * dt)) : look;
    }
}

/// <summary>Keeps its object beside and above a player; a scene utility the game does not attach.</summary>
public class gestures_mocap_01_follow_player : Behaviour
{
    public Transform? Player;
    public float cameraHeight = 10f;
    public float cameraDistance = 5f;

    protected override void OnFrame() => MocapFollow.Place(Transform, Player, cameraHeight, cameraDistance);
}

/// <summary>The same follow as <see cref="gestures_mocap_01_follow_player"/>, for a second scene.</summary>
public class gestures_mocap_02_follow_player : Behaviour
{
    public Transform? Player;
    public float cameraHeight = 10f;
    public float cameraDistance = 5f;

    protected override void OnFrame() => MocapFollow.Place(Transform, Player, cameraHeight, cameraDistance);
}

static class MocapFollow
{
    public static void Place(Transform own, Transform? player, float height, float distance)
    {
        if (player == null) return;
        var p = player.Position;
        Log.Info(p.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
        own.Position = new Vector3(p.X + distance, height, p.Z);
    }
}

/// <summary>Copies its object's mesh bounds each late frame: centre and size (height y, width x, length z).</summary>
public class GetBounds : Behaviour
{
    public float height, width, length;
    public Vector3 center;
    MeshRenderer? renderer;

    protected override void OnStart() => renderer = GetComponent<MeshRenderer>();

    protected override void OnLateFrame()
    {
        if (renderer == null) return;
        var b = renderer.Bounds;
        center = b.Center;
        height = b.Size.Y;
        width = b.Size.X;
        length = b.Size.Z;
    }
}
