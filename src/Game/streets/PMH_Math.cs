using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Stateless vector helpers. The game relies on the rotation about an axis (kick and throw
/// flights), the direction angle between two points (direction arrows) and the midpoint of two
/// points (junction curves); the rest is a small general toolkit.
/// </summary>
public static class PMH_Math
{
    static readonly Vector3 Up = Vector3.UnitY;

    // ---- the three the game uses -----------------------------------------------------------------

    /// <summary>dSrcPt rotated by dRotAngle degrees about the line through dRotCenter along dRotAxis.</summary>
    public static Vector3 RotatePoint_ByAxis(Vector3 dSrcPt, float dRotAngle, Vector3 dRotAxis, Vector3 dRotCenter)
    {
        // The rotation has always used 3.1416 for pi; a full turn therefore moves the point a little.
        double theta = dRotAngle * 3.1416 / 180.0;
        // Worked on the stack: a kick or a throw turns its aim in the middle of a run.
        Span<double> m = stackalloc double[9];
        vds_getRotationMatrix(stackalloc double[] { dRotAxis.X, dRotAxis.Y, dRotAxis.Z }, theta, m);
        double dx = dSrcPt.X - dRotCenter.X, dy = dSrcPt.Y - dRotCenter.Y, dz = dSrcPt.Z - dRotCenter.Z;
        return new Vector3(
            (float)(dRotCenter.X + dx * m[0] + dy * m[3] + dz * m[6]),
            (float)(dRotCenter.Y + dx * m[1] + dy * m[4] + dz * m[7]),
            (float)(dRotCenter.Z + dx * m[2] + dy * m[5] + dz * m[8]));
    }

    /// <summary>
    /// The 3 × 3 rotation (row order) by angle radians about axis: B·R·B⁻¹ with B the basis of
    /// the axis and two vectors at right angles to it, R the turn in the plane of those two.
    /// </summary>
    public static void vds_getRotationMatrix(ReadOnlySpan<double> axis, double angle, Span<double> rotMatrix)
    {
        double ax = axis[0], ay = axis[1], az = axis[2];
        Span<double> e1 = stackalloc double[] { ax, ay, az };
        Span<double> e2 = stackalloc double[3];
        if (ax >= ay && ax >= az) { e2[0] = -(ay + az); e2[1] = ax; e2[2] = ax; }
        else if (ax <= ay && ay >= az) { e2[0] = ay; e2[1] = -(ax + az); e2[2] = ay; }
        else { e2[0] = az; e2[1] = az; e2[2] = -(ax + ay); }
        Span<double> e3 = stackalloc double[3];
        vds_vectCrossProduct(e1, e2, e3);
        vds_vectNormalize(e1);
        vds_vectNormalize(e2);
        vds_vectNormalize(e3);

        Span<double> b = stackalloc double[] { e1[0], e2[0], e3[0], e1[1], e2[1], e3[1], e1[2], e2[2], e3[2] };
        double c = Math.Cos(angle), s = Math.Sin(angle);
        Span<double> r = stackalloc double[] { 1.0, 0, 0, 0, c, s, 0, -s, c };
        Span<double> bInverse = stackalloc double[9];
        bInverse.Clear();
        vds_matrixInverse(3, b, bInverse);
        Span<double> br = stackalloc double[9];
        vds_matrixMultiply(3, 3, b, 3, 3, r, br);
        vds_matrixMultiply(3, 3, br, 3, 3, bInverse, rotMatrix);
    }

    /// <summary>The r1 × c2 product of two row-order matrices when c1 equals r2; otherwise nothing happens.</summary>
    public static void vds_matrixMultiply(int r1, int c1, ReadOnlySpan<double> inMatrix1, int r2, int c2, ReadOnlySpan<double> inMatrix2, Span<double> outMatrix)
    {
        if (c1 != r2) return;
        for (int i = 0; i < r1; i++)
            for (int j = 0; j < c2; j++)
            {
                double sum = 0;
                for (int k = 0; k < c1; k++) sum += inMatrix1[i * c1 + k] * inMatrix2[k * c2 + j];
                outMatrix[i * c2 + j] = sum;
            }
    }

    /// <summary>The inverse for orders 1 to 3 (adjugate over determinant); nothing is written for a zero determinant or another order.</summary>
    public static void vds_matrixInverse(int order, ReadOnlySpan<double> inMatrix, Span<double> outMatrix)
    {
        if (order < 1 || order > 3) return;
        double det = vds_matrixDeterminent(order, inMatrix);
        if (det == 0) return;
        if (order == 1) { outMatrix[0] = 1 / det; return; }
        var m = inMatrix;
        if (order == 2)
        {
            outMatrix[0] = m[3] / det;
            outMatrix[1] = -m[1] / det;
            outMatrix[2] = -m[2] / det;
            outMatrix[3] = m[0] / det;
            return;
        }
        outMatrix[0] = (m[4] * m[8] - m[5] * m[7]) / det;
        outMatrix[1] = (m[2] * m[7] - m[1] * m[8]) / det;
        outMatrix[2] = (m[1] * m[5] - m[2] * m[4]) / det;
        outMatrix[3] = (m[5] * m[6] - m[3] * m[8]) / det;
        outMatrix[4] = (m[0] * m[8] - m[2] * m[6]) / det;
        outMatrix[5] = (m[2] * m[3] - m[0] * m[5]) / det;
        outMatrix[6] = (m[3] * m[7] - m[4] * m[6]) / det;
        outMatrix[7] = (m[1] * m[6] - m[0] * m[7]) / det;
        outMatrix[8] = (m[0] * m[4] - m[1] * m[3]) / det;
    }

    /// <summary>The determinant: closed forms up to order 3, cofactor expansion beyond; 0 below order 1.</summary>
    public static double vds_matrixDeterminent(int order, ReadOnlySpan<double> matrix)
    {
        var m = matrix;
        return order switch
        {
            < 1 => 0,
            1 => m[0],
            2 => m[0] * m[3] - m[1] * m[2],
            3 => m[0] * (m[4] * m[8] - m[5] * m[7]) - m[1] * (m[3] * m[8] - m[5] * m[6]) + m[2] * (m[3] * m[7] - m[4] * m[6]),
            _ => vds_nXnDeterminant(order, matrix.ToArray()),
        };
    }

    /// <summary>Cofactor expansion along the first row.</summary>
    public static double vds_nXnDeterminant(int order, double[] matrix)
    {
        if (order < 1) return 0;
        if (order == 1) return matrix[0];
        double det = 0;
        int sub = order - 1;
        var minor = new double[sub * sub];
        for (int i = 0; i < order; i++)
        {
            int w = 0;
            for (int row = 1; row < order; row++)
                for (int col = 0; col < order; col++)
                    if (col != i) minor[w++] = matrix[row * order + col];
            double sign = (i % 2 == 0) ? 1 : -1;
            det += sign * matrix[i] * vds_nXnDeterminant(sub, minor);
        }
        return det;
    }

    public static void vds_vectCrossProduct(ReadOnlySpan<double> v1, ReadOnlySpan<double> v2, Span<double> res)
    {
        double x = v1[1] * v2[2] - v1[2] * v2[1];
        double y = v1[2] * v2[0] - v1[0] * v2[2];
        double z = v1[0] * v2[1] - v1[1] * v2[0];
        res[0] = x; res[1] = y; res[2] = z;
    }

    /// <summary>Divides by the length when it is above 0; a zero vector stays as it is.</summary>
    public static void vds_vectNormalize(Span<double> v)
    {
        double len = vds_vectMagnitude(v);
        if (len <= 0) return;
        v[0] /= len; v[1] /= len; v[2] /= len;
    }

    public static double vds_vectMagnitude(ReadOnlySpan<double> v) => Math.Sqrt(v[0] * v[0] + v[1] * v[1] + v[2] * v[2]);

    /// <summary>
    /// Direction of pointA seen from pointB against RefVec, from above: 180 straight ahead,
    /// 180 to 360 to the right, 0 to 180 to the left, 360 straight behind.
    /// </summary>
    public static float AngleBtwPoints(Vector3 pointA, Vector3 pointB, Vector3 RefVec)
    {
        var v = PMH_PathInfo.Unit(pointA - pointB);
        float g = PMH_PathInfo.Angle(RefVec, v);
        float s = Vector3.Dot(Vector3.Cross(Up, RefVec), v) >= 0 ? 1 : -1;
        return s * g + 180f;
    }

    public static Vector3 MidPointforTwo3dPoints(Vector3 src, Vector3 dst) => (src + dst) * 0.5f;

    // ---- the general toolkit --------------------------------------------------------------------

    /// <summary>Angle of a and b, negative when cross(a, b) lies on the far side of n, plus 180, modulo 360.</summary>
    public static float AngleBtwVectors(Vector3 a, Vector3 b, Vector3 n)
    {
        float angle = PMH_PathInfo.Angle(a, b);
        if (Vector3.Dot(Vector3.Cross(a, b), n) < 0) angle = -angle;
        float r = (angle + 180f) % 360f;
        return r < 0 ? r + 360f : r;
    }

    public static Vector3 AddVectorLength(Vector3 vector, float size) =>
        SetVectorLength(vector, vector.Length() + size);

    public static Vector3 SetVectorLength(Vector3 vector, float size)
    {
        float len = vector.Length();
        return len > 0 ? vector / len * size : Vector3.Zero;
    }

    /// <summary>Rotation B followed by the inverse of rotation A.</summary>
    public static Quaternion SubtractRotation(Quaternion B, Quaternion A) => Quaternion.Inverse(A) * B;

    /// <summary>The line where two planes meet; false when they are within 0.006 of parallel.</summary>
    public static bool PlanePlaneIntersection(out Vector3 linePoint, out Vector3 lineVec, Vector3 plane1Normal, Vector3 plane1Position, Vector3 plane2Normal, Vector3 plane2Position)
    {
        linePoint = Vector3.Zero;
        lineVec = Vector3.Cross(plane1Normal, plane2Normal);
        // A direction within plane 2, across the line, to walk from plane 2's point to plane 1.
        var across = Vector3.Cross(plane2Normal, lineVec);
        float denominator = Vector3.Dot(plane1Normal, across);
        if (MathF.Abs(denominator) <= 0.006f) return false;
        float t = Vector3.Dot(plane1Normal, plane1Position - plane2Position) / denominator;
        linePoint = plane2Position + t * across;
        return true;
    }

    /// <summary>Where a line meets a plane; false when it runs parallel to it.</summary>
    public static bool LinePlaneIntersection(out Vector3 intersection, Vector3 linePoint, Vector3 lineVec, Vector3 planeNormal, Vector3 planePoint)
    {
        intersection = Vector3.Zero;
        float denominator = Vector3.Dot(lineVec, planeNormal);
        if (denominator == 0) return false;
        float t = Vector3.Dot(planePoint - linePoint, planeNormal) / denominator;
        intersection = linePoint + t * lineVec;
        return true;
    }

    /// <summary>The crossing of two lines in one plane, when it lies within the first line's vector; false otherwise.</summary>
    public static bool LineLineIntersection(out Vector3 intersection, Vector3 linePoint1, Vector3 lineVec1, Vector3 linePoint2, Vector3 lineVec2)
    {
        intersection = Vector3.Zero;
        var between = linePoint2 - linePoint1;
        var normal = Vector3.Cross(lineVec1, lineVec2);
        float normalSq = normal.LengthSquared();
        if (normalSq <= 0.0001f || MathF.Abs(Vector3.Dot(between, normal)) >= 0.0001f) return false;
        float s = Vector3.Dot(Vector3.Cross(between, lineVec2), normal) / normalSq;
        if (s < 0 || s > 1) return false;
        intersection = linePoint1 + s * lineVec1;
        return true;
    }

    /// <summary>The closest pair of points of two lines; false when they are parallel.</summary>
    public static bool ClosestPointsOnTwoLines(out Vector3 closestPointLine1, out Vector3 closestPointLine2, Vector3 linePoint1, Vector3 lineVec1, Vector3 linePoint2, Vector3 lineVec2)
    {
        closestPointLine1 = closestPointLine2 = Vector3.Zero;
        float aa = Vector3.Dot(lineVec1, lineVec1), ab = Vector3.Dot(lineVec1, lineVec2), bb = Vector3.Dot(lineVec2, lineVec2);
        float d = aa * bb - ab * ab;
        if (d == 0) return false;
        var w = linePoint1 - linePoint2;
        float wa = Vector3.Dot(lineVec1, w), wb = Vector3.Dot(lineVec2, w);
        float s = (ab * wb - bb * wa) / d;
        float t = (aa * wb - ab * wa) / d;
        closestPointLine1 = linePoint1 + s * lineVec1;
        closestPointLine2 = linePoint2 + t * lineVec2;
        return true;
    }

    /// <summary>Foot of the perpendicular from point to the line.</summary>
    public static Vector3 ProjectPointOnLine(Vector3 linePoint, Vector3 lineVec, Vector3 point)
    {
        var u = PMH_PathInfo.Unit(lineVec);
        return linePoint + Vector3.Dot(point - linePoint, u) * u;
    }

    /// <summary>The foot on the line, held to the segment's ends.</summary>
    public static Vector3 ProjectPointOnLineSegment(Vector3 linePoint1, Vector3 linePoint2, Vector3 point)
    {
        var onLine = ProjectPointOnLine(linePoint1, linePoint2 - linePoint1, point);
        return PointOnWhichSideOfLineSegment(linePoint1, linePoint2, onLine) switch
        {
            0 => onLine,
            1 => linePoint1,
            _ => linePoint2,
        };
    }

    /// <summary>For a point on the segment's line: 0 on the segment, 1 before its start, 2 beyond its end.</summary>
    public static int PointOnWhichSideOfLineSegment(Vector3 linePoint1, Vector3 linePoint2, Vector3 point)
    {
        var line = linePoint2 - linePoint1;
        var toPoint = point - linePoint1;
        if (Vector3.Dot(toPoint, line) < 0) return 1;
        return toPoint.LengthSquared() <= line.LengthSquared() ? 0 : 2;
    }

    public static Vector3 ProjectPointOnPlane(Vector3 planeNormal, Vector3 planePoint, Vector3 point)
    {
        var n = PMH_PathInfo.Unit(planeNormal);
        return point - Vector3.Dot(n, point - planePoint) * n;
    }

    public static Vector3 ProjectVectorOnPlane(Vector3 planeNormal, Vector3 vector)
    {
        var n = PMH_PathInfo.Unit(planeNormal);
        return vector - Vector3.Dot(vector, n) * n;
    }

    public static float SignedDistancePlanePoint(Vector3 planeNormal, Vector3 planePoint, Vector3 point) =>
        Vector3.Dot(planeNormal, point - planePoint);

    public static float SignedDotProduct(Vector3 vectorA, Vector3 vectorB, Vector3 normal) =>
        Vector3.Dot(Vector3.Cross(normal, vectorA), vectorB);

    /// <summary>The angle of the two vectors in degrees, negative when otherVector lies on the negative side about normal.</summary>
    public static float SignedVectorAngle(Vector3 referenceVector, Vector3 otherVector, Vector3 normal)
    {
        float angle = PMH_PathInfo.Angle(referenceVector, otherVector);
        return SignedDotProduct(referenceVector, otherVector, normal) < 0 ? -angle : angle;
    }

    /// <summary>π/2 − acos(dot(vector, normal)), in radians.</summary>
    public static float AngleVectorPlane(Vector3 vector, Vector3 normal) =>
        MathF.PI / 2 - MathF.Acos(Math.Clamp(Vector3.Dot(vector, normal), -1f, 1f));

    /// <summary>acos of the clamped dot product, in radians.</summary>
    public static float DotProductAngle(Vector3 vec1, Vector3 vec2) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(vec1, vec2), -1f, 1f));

    /// <summary>The normal of the plane through three points, and their centroid as a point inside the triangle.</summary>
    public static void PlaneFrom3Points(out Vector3 planeNormal, out Vector3 planePoint, Vector3 pointA, Vector3 pointB, Vector3 pointC)
    {
        planeNormal = PMH_PathInfo.Unit(Vector3.Cross(pointB - pointA, pointC - pointA));
        planePoint = (pointA + pointB + pointC) / 3f;
    }

    public static Vector3 GetForwardVector(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
    public static Vector3 GetUpVector(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
    public static Vector3 GetRightVector(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>The rotation of a transform matrix (row-vector convention, as the engine's transforms).</summary>
    public static Quaternion QuaternionFromMatrix(Matrix4x4 m)
    {
        var forward = Vector3.TransformNormal(Vector3.UnitZ, m);
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        return MathX.LookRotation(forward, up);
    }

    public static Vector3 PositionFromMatrix(Matrix4x4 m) => m.Translation;

    /// <summary>Turns the object so that its own customForward and customUp point along alignWithVector and alignWithNormal.</summary>
    public static void LookRotationExtended(SceneObject gameObjectInOut, Vector3 alignWithVector, Vector3 alignWithNormal, Vector3 customForward, Vector3 customUp)
    {
        var target = MathX.LookRotation(alignWithVector, alignWithNormal);
        var own = MathX.LookRotation(customForward, customUp);
        gameObjectInOut.Transform.Rotation = Quaternion.Normalize(target * Quaternion.Inverse(own));
    }

    /// <summary>As LookRotationExtended, then moves the object so that its local trianglePosition lands on alignWithPosition.</summary>
    public static void PreciseAlign(SceneObject gameObjectInOut, Vector3 alignWithVector, Vector3 alignWithNormal, Vector3 alignWithPosition, Vector3 triangleForward, Vector3 triangleNormal, Vector3 trianglePosition)
    {
        LookRotationExtended(gameObjectInOut, alignWithVector, alignWithNormal, triangleForward, triangleNormal);
        var world = gameObjectInOut.Transform.TransformPoint(trianglePosition);
        gameObjectInOut.Transform.Translate(alignWithPosition - world, worldSpace: true);
    }

    /// <summary>Places the object at positionVector facing directionVector with normalVector up.</summary>
    public static void VectorsToTransform(SceneObject gameObjectInOut, Vector3 positionVector, Vector3 directionVector, Vector3 normalVector)
    {
        gameObjectInOut.Transform.Position = positionVector;
        gameObjectInOut.Transform.Rotation = MathX.LookRotation(directionVector, normalVector);
    }

    /// <summary>Pixels from the pointer to the segment as the main camera shows it; -1 without a camera.</summary>
    public static float MouseDistanceToLine(Vector3 linePoint1, Vector3 linePoint2)
    {
        var camera = Camera.Main;
        if (camera == null) return -1f;
        var mouse = new Vector3(World.Current.Input.MousePosition, 0);
        var a = Flat(camera.WorldToScreenPoint(linePoint1));
        var b = Flat(camera.WorldToScreenPoint(linePoint2));
        return Vector3.Distance(ProjectPointOnLineSegment(a, b, mouse), mouse);
    }

    /// <summary>Pixels from the pointer to the rim of a circle of radius pixels around the shown point; -1 without a camera.</summary>
    public static float MouseDistanceToCircle(Vector3 point, float radius)
    {
        var camera = Camera.Main;
        if (camera == null) return -1f;
        var mouse = new Vector3(World.Current.Input.MousePosition, 0);
        return Vector3.Distance(Flat(camera.WorldToScreenPoint(point)), mouse) - radius;
    }

    static Vector3 Flat(Vector3 screen) => new(screen.X, screen.Y, 0);

    /// <summary>
    /// Whether a point of the rectangle's plane lies inside it: rectA and rectC are opposite corners,
    /// rectB and rectD the two corners next to rectA.
    /// </summary>
    public static bool IsPointInRectangle(Vector3 point, Vector3 rectA, Vector3 rectC, Vector3 rectB, Vector3 rectD)
    {
        var centre = (rectA + rectC) * 0.5f;
        var xAxis = rectB - rectA;
        var yAxis = rectD - rectA;
        float halfWidth = xAxis.Length() / 2, halfHeight = yAxis.Length() / 2;
        var rel = point - centre;
        return MathF.Abs(Vector3.Dot(rel, PMH_PathInfo.Unit(xAxis))) <= halfWidth + 1e-5f
            && MathF.Abs(Vector3.Dot(rel, PMH_PathInfo.Unit(yAxis))) <= halfHeight + 1e-5f;
    }

    /// <summary>Whether a segment lies in or crosses a rectangle whose corners run rectA, rectB, rectC, rectD around it.</summary>
    public static bool IsLineInRectangle(Vector3 linePoint1, Vector3 linePoint2, Vector3 rectA, Vector3 rectB, Vector3 rectC, Vector3 rectD)
    {
        if (IsPointInRectangle(linePoint1, rectA, rectC, rectB, rectD) || IsPointInRectangle(linePoint2, rectA, rectC, rectB, rectD)) return true;
        return AreLineSegmentsCrossing(linePoint1, linePoint2, rectA, rectB)
            || AreLineSegmentsCrossing(linePoint1, linePoint2, rectB, rectC)
            || AreLineSegmentsCrossing(linePoint1, linePoint2, rectC, rectD)
            || AreLineSegmentsCrossing(linePoint1, linePoint2, rectD, rectA);
    }

    /// <summary>Whether two segments meet: the closest points of their lines lie on both and coincide.</summary>
    public static bool AreLineSegmentsCrossing(Vector3 pointA1, Vector3 pointA2, Vector3 pointB1, Vector3 pointB2)
    {
        if (!ClosestPointsOnTwoLines(out var onA, out var onB, pointA1, pointA2 - pointA1, pointB1, pointB2 - pointB1)) return false;
        return PointOnWhichSideOfLineSegment(pointA1, pointA2, onA) == 0
            && PointOnWhichSideOfLineSegment(pointB1, pointB2, onB) == 0
            && Vector3.Distance(onA, onB) <= 1e-4f;
    }

    /// <summary>The line's start moved towards its end by the point's projected distance, at most 1 unit; the start for a line of length 0.</summary>
    public static Vector3 ProjectPoint_On_GivenLine(Vector3 srcPnt, Vector3 lineStrtPoint, Vector3 lineEndPoint)
    {
        var line = lineEndPoint - lineStrtPoint;
        float len = line.Length();
        if (len <= 0) return lineStrtPoint;
        var u = line / len;
        float d = Math.Min(Vector3.Dot(srcPnt - lineStrtPoint, u), 1f);
        return lineStrtPoint + d * u;
    }
}
