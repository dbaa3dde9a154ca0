using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The map camera: one unit above the looped map path, looking a few points ahead. Each visit
/// starts a few points before the current level with a short glide; then a finger dragged up or
/// down moves it back or forward, and a quick swipe leaves it coasting. Forward travel stops at
/// the level before the highest unlocked one.
/// </summary>
public class MapLevelCamMove
{
    public bool TestingEnable;
    public List<SceneObject> testObj = new();
    public int nUnlockedLevel;
    public int idx;
    public int prevIdx;
    public int cameraStartIdx;
    public int _idx;
    public List<Vector3> cameraPosList = new();
    public List<Vector3> tmpCameraPosList = new();
    public PMH_File? fileObj;
    public float velocityFact;
    public float ftouchVelocityFact;
    public float touchBegenY, touchEndY, touchDistance, prevTouchY, pPrevY;
    public float fTimeDiff, fStartTime, fEndTime;
    public static bool bMapScreenStartAnim;
    public int testPara;
    public float camMoveDist;

    /// <summary>The loop has this many segments; one more point closes it.</summary>
    public const int Segments = 200;

    /// <summary>Sum of the lengths of segments 0 to s, one entry a segment.</summary>
    readonly float[] segmentEnds = new float[Segments];
    Transform? camera;

    internal static void ResetStatics() => bMapScreenStartAnim = false;

    public MapLevelCamMove()
    {
        bMapScreenStartAnim = true;
        velocityFact = 0;
        ftouchVelocityFact = 0;
        fileObj = new PMH_File();
        var lines = fileObj.readFile(MapAPI.MapPointsPath);
        ReadPoints(lines);
        for (int i = Math.Max(0, cameraPosList.Count - 3); i < cameraPosList.Count; i++) tmpCameraPosList.Add(cameraPosList[i]);
        if (HasPath)
        {
            float sum = 0;
            for (int s = 0; s < Segments; s++) segmentEnds[s] = sum += SegmentLength(s);
        }
    }

    /// <summary>x, y, z of every point; a file that does not give the whole loop leaves the camera still (the model reports it).</summary>
    void ReadPoints(List<string> lines)
    {
        cameraPosList.AddRange(MapAPI.ParseMapPoints(lines, 284.76171875, out string? fault));
        // A missing file the reader has reported already.
        if (fault != null && lines.Count > 0) MapAPI.ReportMapPointFault(fault);
    }

    /// <summary>The whole loop was read.</summary>
    public bool HasPath => cameraPosList.Count >= Segments + 1;

    public float SegmentLength(int s) => Vector3.Distance(cameraPosList[s], cameraPosList[s + 1]);

    static MapAPI? Map => PMH_GameView.pMapObj;

    static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>Puts the camera a few points before the clicked (or highest unlocked) level, looking two points ahead.</summary>
    public void setCameraStartPos()
    {
        var map = Map;
        if (!HasPath || map == null) return;
        idx = 0;
        _idx = 0;
        velocityFact = 0;
        int P = map.getCurrentClickedBtnPosIdx();
        map.nClickedBtnId = P == 0 ? map.nBtnUnlockedCnt : P;
        map.direction = 1;
        ftouchVelocityFact = 0.75f;
        bMapScreenStartAnim = true;
        cameraStartIdx = map.nClickedBtnId % Segments < 4 ? P - 3 : P - 4;
        idx = prevIdx = StartSegment(P, map.nClickedBtnId);
        updateTravesDistance(P);
        nUnlockedLevel = map.getUnlockedLevel();

        var cam = Camera.Main;
        camera = cam?.Transform;
        if (cam != null && camera != null)
        {
            cam.Rect = new Vector4(0, 0, 8, 1);
            var (eye, look) = ViewAt(idx);
            camera.Position = eye;
            camera.LookAt(look);
        }
        map.processPlaceObjectsDetails();
    }

    /// <summary>The segment the opening starts on for a saved point and the level it opens on.</summary>
    public static int StartSegment(int savedPoint, int clickedBtnId)
    {
        int start = clickedBtnId % Segments < 4 ? savedPoint - 3 : savedPoint - 4;
        return Math.Max(0, start % Segments);
    }

    /// <summary>Where the camera stands at the start of segment i and the point it looks at: two points ahead, raised at point 2.</summary>
    public (Vector3 eye, Vector3 look) ViewAt(int i)
    {
        int j = i + 2;
        if (j > Segments) j %= Segments;
        var look = cameraPosList[j];
        if (j == 2) look += Up;
        return (cameraPosList[i] + Up, look);
    }

    /// <summary>
    /// The view the map opens with, worked out without moving the camera: the saved point, else the
    /// highest unlocked level. False when the loop was not read.
    /// </summary>
    public bool FirstView(out Vector3 eye, out Vector3 look)
    {
        eye = look = Vector3.Zero;
        var map = Map;
        if (!HasPath || map == null) return false;
        int P = map.getCurrentClickedBtnPosIdx();
        (eye, look) = ViewAt(StartSegment(P, P == 0 ? map.getUnlockedLevel() : P));
        return true;
    }

    /// <summary>The travelled distance up to point idx, plus the whole laps before the saved point.</summary>
    public void updateTravesDistance() => updateTravesDistance(Map?.getCurrentClickedBtnPosIdx() ?? 0);

    void updateTravesDistance(int savedPoint)
    {
        var map = Map;
        if (map == null || !HasPath) return;
        double d = idx > 0 ? segmentEnds[idx - 1] : 0;
        map.fCameraTravesDistance = d + map.fCameraTravesTotalDistance * ((savedPoint - 3) / Segments);
    }

    /// <summary>The opening glide, else the touches (unless the next-level animation runs).</summary>
    public void checkLateUpdate()
    {
        if (!HasPath || Map == null || camera == null) return;
        if (bMapScreenStartAnim) moveCameraToMapPoint();
        else if (!PMH_GameView.bMapButtonAnim) checkLateUpdateTouchPos();
    }

    /// <summary>One frame of the opening: forward until the start of segment cameraStartIdx + 2.</summary>
    public void moveCameraToMapPoint()
    {
        var map = Map!;
        if (idx > cameraStartIdx % Segments + 1)
        {
            bMapScreenStartAnim = false;
            return;
        }
        findCameraMovePos(-1);
        map.fCameraTravesDistance += Vector3.Distance(cameraPosList[prevIdx], cameraPosList[idx]);
        prevIdx = idx;
    }

    /// <summary>One frame of the touches: drag steps, the swipe's coasting speed, then the travelled distance.</summary>
    public void checkLateUpdateTouchPos()
    {
        var world = World.Current;
        var input = world.Input;
        float H = input.ScreenHeight;
        float now = world.Clock.Time;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    {
                        float y = H - input.MousePosition.Y;
                        velocityFact = 0;
                        fStartTime = now;
                        touchBegenY = prevTouchY = pPrevY = y;
                        break;
                    }
                case TouchPhase.Moved:
                    {
                        float y = H - t.Position.Y;
                        if (y == prevTouchY) break;
                        touchDistance = touchBegenY - y;
                        findCameraMovePos(touchDistance);
                        // A finger that turns moves the drag origin to where it turned.
                        if ((prevTouchY > y && prevTouchY > pPrevY) || (prevTouchY < y && prevTouchY < pPrevY)) touchBegenY = prevTouchY;
                        pPrevY = prevTouchY;
                        prevTouchY = y;
                        break;
                    }
                case TouchPhase.Ended:
                    {
                        float y = H - input.MousePosition.Y;
                        fEndTime = now;
                        touchEndY = y;
                        touchDistance = touchBegenY - y;
                        fTimeDiff = fEndTime - fStartTime;
                        velocityFact = SwipeVelocity(touchDistance, H, fTimeDiff);
                        break;
                    }
            }
        }
        if (velocityFact > 0) findCameraMovePosVelocity(touchDistance);
        setCameTraveDistance(touchDistance);
    }

    /// <summary>The coasting speed of a swipe: its share of the screen height a second × 0.75, at most 2; 0 for a swipe of no length or no time.</summary>
    public static float SwipeVelocity(float distance, float screenHeight, float seconds)
    {
        if (distance == 0 || screenHeight <= 0) return 0;
        if (seconds <= 0) return 2f;
        return Math.Min(2f, MathF.Abs(distance / screenHeight / seconds * 0.75f));
    }

    /// <summary>One drag step: forward for a negative distance, backward for a positive one.</summary>
    public void findCameraMovePos(float _distance)
    {
        var map = Map;
        if (map == null || !HasPath || _distance == 0 || map.bButtonClick) return;
        if (_distance < 0 && getCurrButtonIndex() >= nUnlockedLevel - 1)
        {
            bMapScreenStartAnim = false;
            return;
        }
        if (getCurrButtonIndex() == map.nClickedBtnId && bMapScreenStartAnim)
        {
            bMapScreenStartAnim = false;
            return;
        }
        int lap = Lap(map);
        if (bMapScreenStartAnim && ((lap == 0 && ((map.nClickedBtnId == 1 && idx == 0) || (map.nClickedBtnId == 2 && idx == 1)))
                                    || idx + lap * Segments + Segments + 1 == map.nClickedBtnId))
            bMapScreenStartAnim = false;
        else if (idx == 1 && map.getCurrentClickedBtnPosIdx() == lap * Segments + 3)
            bMapScreenStartAnim = false;

        Step(map, _distance, ftouchVelocityFact, requireButtonForLapBack: false);
    }

    /// <summary>One coasting step at the swipe's decaying speed.</summary>
    public void findCameraMovePosVelocity(float _distance)
    {
        var map = Map;
        if (map == null || !HasPath || _distance == 0 || map.bButtonClick) return;
        if (_distance < 0 && getCurrButtonIndex() >= nUnlockedLevel - 1)
        {
            bMapScreenStartAnim = false;
            return;
        }
        Step(map, _distance, velocityFact, requireButtonForLapBack: true);
        velocityFact -= 0.018f;
    }

    void Step(MapAPI map, float d, float speed, bool requireButtonForLapBack)
    {
        float f = SegmentLength(idx);
        float step = (f * World.Current.Clock.DeltaTime + speed) * 0.1f;
        if (d > 0)
        {
            camMoveDist -= step;
            if (camMoveDist <= 0)
            {
                if (idx > 0)
                {
                    idx--;
                    map.direction = -1;
                    camMoveDist += SegmentLength(idx);
                }
                else if (map.fCameraTravesDistance > 0 && (!requireButtonForLapBack || getCurrButtonIndex() >= 2))
                {
                    // Backward past point 0 of a later lap runs into the previous lap.
                    idx = Segments - 1;
                    camMoveDist += SegmentLength(idx);
                }
                else camMoveDist = 0;
            }
        }
        else
        {
            camMoveDist += step;
            if (camMoveDist > f)
            {
                if (idx < Segments - 1)
                {
                    idx++;
                    map.direction = 1;
                }
                else idx = 0;
                camMoveDist -= f;
            }
        }
        resetCameraPos(cameraPosList[idx] + camMoveDist * PMH_PathInfo.Unit(cameraPosList[idx + 1] - cameraPosList[idx]));
    }

    /// <summary>Books a change of segment into the travelled distance and refreshes the visible buttons.</summary>
    public void setCameTraveDistance(float dist)
    {
        var map = Map;
        if (map == null || !HasPath || dist == 0 || map.fCameraTravesDistance < 0 || idx == prevIdx) return;
        double d = Vector3.Distance(cameraPosList[prevIdx], cameraPosList[idx]);
        if (dist < 0) map.fCameraTravesDistance += d;
        else map.fCameraTravesDistance -= d;
        if (map.fCameraTravesDistance < 0) map.fCameraTravesDistance = 0;
        map.processPlaceObjectsDetails();
        prevIdx = idx;
    }

    /// <summary>
    /// The booked distance and the summed segment ends round differently; a camera standing on a
    /// point must count as having reached it, not as one level further.
    /// </summary>
    public const double BoundarySlack = 1e-4;

    static int Lap(MapAPI map) => Math.Max(0, (int)(map.fCameraTravesDistance / map.fCameraTravesTotalDistance));

    /// <summary>The level number at the camera, counting the laps.</summary>
    public int getCurrButtonIndex()
    {
        var map = Map;
        if (map == null || !HasPath) return 1;
        int lap = Lap(map);
        double a = map.fCameraTravesDistance % map.fCameraTravesTotalDistance;
        for (int s = 0; s < Segments; s++)
            if (segmentEnds[s] >= a - BoundarySlack) return s == Segments - 1 ? (lap - 1) * Segments + Segments : lap * Segments + s + 1;
        return lap * Segments + 1;
    }

    /// <summary>Places the camera one unit above camPos and turns it smoothly towards the look-at point.</summary>
    public void resetCameraPos(Vector3 camPos)
    {
        var cam = camera;
        if (cam == null) return;
        cam.Position = camPos + Up;
        var look = getCameraLookAtPos();
        var wanted = MathX.LookRotation(look - cam.Position, Vector3.UnitY);
        cam.Rotation = Quaternion.Slerp(cam.Rotation, wanted, MathX.Clamp01(World.Current.Clock.SmoothDeltaTime * 3.25f));
    }

    /// <summary>The point the camera turns towards: three points ahead going forward, the next point going back.</summary>
    public Vector3 getCameraLookAtPos()
    {
        var map = Map;
        int t;
        if (map == null || map.direction != -1)
        {
            t = idx + 3;
            if (idx == Segments - 2) t = 0;
            else if (idx == Segments - 1) t = 1;
            else if (t > Segments - 1) t = 0;
        }
        else t = idx + 1;
        var from = camera?.Position ?? cameraPosList[idx] + Up;
        var dir = PMH_PathInfo.Unit(cameraPosList[t] + Up - from);
        return from + dir * (camMoveDist == 0 ? 1f : camMoveDist);
    }
}
