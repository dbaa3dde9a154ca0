/*
 * Moves each car in pObj.movingObj as a small state machine kept in its PMH_ObjInfo.
 * vehicleMovementsChecking lets TryStartVehicle decide whether a waiting car sets out, then has
 * UpdateVehicleInfo advance the cars under way. That step picks four control points from the car's
 * point ids, moves and turns the car, counts finished stretches and asks Vehicle_Objects_Collision
 * whether to call StopVehicle. NoOfTarReached and bVehicleCrossedCurPath choose the stretch, so
 * they must stay in step with the ids. An index into movingObj also picks the scene object in
 * PMH_MovingObjPlacing.MovObjList, so both lists need the same order.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Driving the street copy's moving cars: a car starts when the hero nears its junction, drives its
/// side street, crosses into its destination and stops short of that street's end or at an obstacle.
/// The run loop does not call it.
/// </summary>
public partial class PMH_PathInfo
{
    /// <summary>A car this near the hero (or nearer) never starts.</summary>
    public const float VehicleStartClearance = 15f;
    /// <summary>Points short of its destination's end at which a car stops.</summary>
    public const int VehicleStopPointsBeforeEnd = 8;
    /// <summary>What a car finds ahead of it: a standing block, another obstacle, nothing.</summary>
    public const int VehicleAheadBlock = 2, VehicleAheadObstacle = 10, VehicleAheadClear = 11;

    /// <summary>Starts the cars the hero approaches and drives those on their way.</summary>
    public void vehicleMovementsChecking()
    {
        var list = pObj.movingObj;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v == null) continue;
            // A car started here already drives in this pass, because the next test reads the flag
            // just set.
            if (!v.bvehicleMoveEnabled && !v.bdataInit) TryStartVehicle(v);
            if (v.bvehicleMoveEnabled && !v.bvehicleReachd) UpdateVehicleInfo(i);
        }
    }

    void TryStartVehicle(PMH_ObjInfo v)
    {
        int hp = currentPathIndex;
        if (hp < 0 || hp >= nPathCount || v.nPathId < 0 || v.nPathId >= nPathCount) return;
        if (fDistFrmStrtPnt < pathLength[hp] * 0.4f) return;
        if (!nAdjPIDs.Contains(v.nPathId) || v.VehicleDestPathID == hp) return;
        var body = Hero?.player;
        if (body == null || Vector3.Distance(v.VehicleAnimPoint, body.Transform.Position) <= VehicleStartClearance) return;
        // Set before the timing test, so a car that fails it is not tried again while this stays
        // true; the early returns above leave the car to be tried on the next call.
        v.bdataInit = true;
        v.bvehicleMoveEnabled = true;
        // A car with 40 left at speed 10 needs 4, and 4 + 2 is below the 8 of a hero with 40 left
        // at speed 5, so it goes. Infinity keeps a car without speed waiting, and lets a moving
        // car go when the hero stands still.
        float carTime = v.fVechicleSpeed > 0 ? (pathLength[v.nPathId] - v.fDistFrmStrtPnt) / v.fVechicleSpeed : float.PositiveInfinity;
        float heroTime = speed > 0 ? (pathLength[hp] - fDistFrmStrtPnt) / speed : float.PositiveInfinity;
        // Only a car that clears its junction well before the hero gets there drives out.
        if (carTime + 2 >= heroTime) v.bvehicleMoveEnabled = false;
    }

    /// <summary>A point of path p, its index held inside the path.</summary>
    Vector3 PointIn(int p, int k)
    {
        if (p < 0 || p >= nPathCount || pointCount[p] == 0) return Vector3.Zero;
        // Callers may ask one index past an end: on a forward car's first stretch index -1 gives
        // point 0, so prev equals cur.
        return PointAt(p, Math.Clamp(k, 0, pointCount[p] - 1));
    }

    /// <summary>One driving step of car i of the moving list.</summary>
    public void UpdateVehicleInfo(int objID)
    {
        var list = pObj.movingObj;
        if (objID < 0 || objID >= list.Count || list[objID] is not { } v) return;
        if (v.bvehicleReachd || v.VehicleDestPathID < 0 || v.VehicleDestPathID >= nPathCount) return;
        int own = v.nPathId, dst = v.VehicleDestPathID;
        int step = v.bTravRev ? -1 : 1, dstStep = v.bVehicleDestPathTravRev ? -1 : 1;
        Vector3 prev, cur, next, end;
        if (!v.bVehicleCrossedCurPath && v.NoOfTarReached > 0)
        {
            cur = PointIn(own, v.CurPointID);
            next = PointIn(own, v.NextPointID);
            prev = PointIn(own, v.CurPointID - step);
            int e = v.NextPointID + step;
            end = e < 0 ? PointIn(dst, 0) : e >= pointCount[own] ? PointIn(dst, v.VehicleDestPathCurPointID) : PointIn(own, e);
        }
        else if (v.bVehicleCrossedCurPath && v.NoOfTarReached == 0)
        {
            // On the junction stretch the own ids still name the side street's last stretch, since
            // crossing does not advance them.
            prev = PointIn(own, v.CurPointID);
            cur = PointIn(own, v.NextPointID);
            next = PointIn(dst, v.VehicleDestPathCurPointID);
            end = PointIn(dst, v.VehicleDestPathNextPntID);
        }
        else if (v.bVehicleCrossedCurPath)
        {
            cur = PointIn(dst, v.VehicleDestPathCurPointID);
            next = PointIn(dst, v.VehicleDestPathNextPntID);
            prev = v.NoOfTarReached == 1 ? PointIn(own, v.NextPointID) : PointIn(dst, v.VehicleDestPathCurPointID - dstStep);
            end = PointIn(dst, v.VehicleDestPathNextPntID + dstStep);
        }
        else
        {
            cur = v.ObjPos;
            next = v.VehicleDestPos;
            prev = end = Vector3.Zero;
        }

        float dt = World.CurrentOrNull?.Clock.DeltaTime ?? 0f;
        v.fdistBtw2points += v.fVechicleSpeed * dt;
        var q = v.VehicleAnimPoint;
        // Without a hero there is no curve to ask, so the car is put halfway along the stretch.
        var onCurve = Hero?.MovingInBtwPathsUsingMidPoint(prev, cur, next, end, v.fdistBtw2points) ?? Vector3.Lerp(cur, next, 0.5f);
        v.VehicleAnimPoint = onCurve + SideOf(Unit(cur - prev)) * v.fOffset;
        var car = VehicleObject(objID);
        if (car != null) car.Transform.Position = v.VehicleAnimPoint;
        // Adds the distance really moved, lane offset included; the collision test reads this sum
        // as the car's place on its street.
        v.fDistFrmStrtPnt += Vector3.Distance(q, v.VehicleAnimPoint);

        v.objRot = findRotation(v.VehicleAnimPoint, q);
        if (car != null)
        {
            float y0 = car.Transform.LocalEulerAngles.Y;
            // Takes the shorter way round: from 350 to a target of 10 the difference wraps to 20,
            // and from 10 to 350 it becomes 340, then -20.
            float delta = ((v.objRot.Z - y0) % 360 + 360) % 360;
            if (delta > 180) delta -= 360;
            float turn = Math.Clamp(10 * dt, 0, 1);
            car.Transform.LocalEulerAngles = new Vector3(0, y0 + turn * delta, 0);
        }

        float segment = Vector3.Distance(cur, next);
        if (v.fdistBtw2points > segment)
        {
            // The surplus carries over into the next stretch, so no distance is lost at a point.
            v.fdistBtw2points -= segment;
            v.NoOfTarReached++;
            if (!v.bVehicleCrossedCurPath)
            {
                if (v.NoOfTarReached == pointCount[own])
                {
                    v.bVehicleCrossedCurPath = true;
                    v.NoOfTarReached = 0;
                    v.fDistFrmStrtPnt = 0;
                }
                else
                {
                    v.CurPointID = Math.Clamp(v.CurPointID + step, 0, pointCount[own] - 1);
                    v.NextPointID = Math.Clamp(v.NextPointID + step, 0, pointCount[own] - 1);
                }
            }
            else if (v.NoOfTarReached < pointCount[dst] - VehicleStopPointsBeforeEnd)
            {
                // The destination ids already name the stretch now beginning, so advancing them
                // here would skip it.
                if (v.NoOfTarReached == 1) return;
                v.VehicleDestPathCurPointID = Math.Clamp(v.VehicleDestPathCurPointID + dstStep, 0, pointCount[dst] - 1);
                v.VehicleDestPathNextPntID = Math.Clamp(v.VehicleDestPathNextPntID + dstStep, 0, pointCount[dst] - 1);
            }
            else
            {
                // With 20 destination points the car stops when the count reaches 12; with 9 or
                // fewer it stops as soon as the junction is crossed.
                StopVehicle(v, car);
                return;
            }
        }

        int hit = Vehicle_Objects_Collision(objID);
        if (hit is VehicleAheadBlock or VehicleAheadObstacle) StopVehicle(v, car);
    }

    static void StopVehicle(PMH_ObjInfo v, SceneObject? car)
    {
        v.bvehicleReachd = true;
        // Keeps vehicleMovementsChecking from starting the car again once bvehicleMoveEnabled is
        // cleared.
        v.bdataInit = true;
        v.bvehicleMoveEnabled = false;
        v.VehicleReachTime = SceneClock;
        if (car != null)
        {
            var a = car.Transform.LocalEulerAngles;
            // objRot holds the turn about Y in its Z component, as the turning step in
            // UpdateVehicleInfo reads it.
            v.objRot = new Vector3(a.X, a.Z, a.Y);
        }
    }

    static SceneObject? VehicleObject(int i)
    {
        var cars = PMH_MovingObjPlacing.MovObjList;
        return i >= 0 && i < cars.Count && cars[i] is { IsDestroyed: false } o ? o : null;
    }

    /// <summary>What lies 1.5 ahead of car i on its street: 2 a standing block, 10 another obstacle, 11 clear.</summary>
    public int Vehicle_Objects_Collision(int VehicleID)
    {
        var list = pObj.movingObj;
        if (VehicleID < 0 || VehicleID >= list.Count || list[VehicleID] is not { } v) return VehicleAheadClear;
        float a = v.fDistFrmStrtPnt + 1.5f;
        if (a < 6) return VehicleAheadClear;
        int path = v.bVehicleCrossedCurPath ? v.VehicleDestPathID : v.nPathId;
        bool rev = v.bVehicleCrossedCurPath ? v.bVehicleDestPathTravRev : v.bTravRev;
        if (path < 0 || path >= nPathCount) return VehicleAheadClear;
        foreach (var o in objDetInGivenPath(path, vehicleCopies))
        {
            // Obstacle distances run from point 0, the car's from where it entered. On a path of
            // 100 run in reverse, an obstacle at 70 with width 2 covers 29 to 31, so a car at 28,
            // looking at 29.5, meets it.
            float b = rev ? pathLength[path] - o.fDistFrmStrtPnt : o.fDistFrmStrtPnt;
            if (!(b - o.fWidth / 2 <= a && a <= b + o.fWidth / 2)) continue;
            if (o.objType == PMH_ObjTypes.Blocking && !o.bDisabled) return VehicleAheadBlock;
            if (o.objPlaceType != 1 && o.objType != PMH_ObjTypes.LaneHint) continue;
            // The first overlapping obstacle that gets this far settles the answer: a pick-up, or
            // the car's own entry below, returns clear without looking at the rest.
            if (o.objType is PMH_ObjTypes.SplPower or PMH_ObjTypes.Bottle or PMH_ObjTypes.KickBall) return VehicleAheadClear;
            if (o.objType == PMH_ObjTypes.Car && o.objID == v.objID) return VehicleAheadClear;
            return VehicleAheadObstacle;
        }
        return VehicleAheadClear;
    }
}
