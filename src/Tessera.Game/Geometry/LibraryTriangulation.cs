using Clipper2Lib;

namespace Tessera.Game;

/// <summary>
/// The library's constrained triangulation, without its Delaunay pass, checked and retried: the
/// triangles must cover exactly the shape's integer area, and a shape they miss is tried again
/// turned by a quarter, a half and three quarters, then all of that magnified twice and four times
/// (exact in integers, for slivers a unit wide the triangulator passes over). For shapes the ear
/// clipper cannot take: rings that touch or cross, many corners.
/// </summary>
internal static class LibraryTriangulation
{
    private const int QuarterTurns = 4;
    private const int Magnifications = 2;

    /// <summary>
    /// Triangulates <paramref name="rings"/> as they are and then turned by quarters, until the
    /// triangles cover exactly <paramref name="expected"/>; then the same again on the rings
    /// magnified. The rings end as they began. The <paramref name="triangles"/> found lie
    /// <paramref name="turns"/> quarter turns round and <paramref name="magnified"/> doublings up
    /// from the rings (see <see cref="Back"/>). Sets <paramref name="refusal"/> to why the shape
    /// cannot be filled at all, or null when another form of it may still fill.
    /// </summary>
    public static bool TryTriangulate(Paths64 rings, long expected, out Paths64 triangles, out int turns, out int magnified, out string? refusal)
    {
        refusal = null;
        triangles = [];
        turns = 0;

        // The triangulator drops a triangle only a unit wide, so a sliver the operation leaves gets no
        // fill at its own size; doubled, and doubled again (exact in integers), it does.
        int magnifications = Magnifications;
        while (magnifications > 0 && Extent(rings) << magnifications > PolygonFill.maxCoordinate)
        {
            magnifications--;
        }

        for (magnified = 0; magnified <= magnifications; magnified++)
        {
            if (magnified > 0)
            {
                Magnify(rings, 2);
            }

            var outcome = TryTurns(rings, expected << (2 * magnified), ref triangles, out turns, out refusal);
            if (outcome == Outcome.Filled)
            {
                Shrink(rings, magnified);
                return true;
            }

            if (outcome == Outcome.Hopeless)
            {
                Shrink(rings, magnified);
                return false;
            }
        }

        Shrink(rings, magnifications);
        magnified = 0;
        return false;
    }

    /// <summary>A corner of a triangle brought back by <paramref name="turns"/> quarter turns and <paramref name="magnified"/> doublings.</summary>
    public static IntPoint Back(IntPoint point, int turns, int magnified)
    {
        for (int k = 0; k < turns; k++)
        {
            point = new IntPoint(point.Y, -point.X);
        }

        return new IntPoint(point.X >> magnified, point.Y >> magnified);
    }

    /// <summary>The largest absolute coordinate of the rings.</summary>
    public static long Extent(Paths64 shape)
    {
        long extent = 0;
        for (int r = 0; r < shape.Count; r++)
        {
            var ring = shape[r];
            for (int i = 0; i < ring.Count; i++)
            {
                extent = Math.Max(extent, Math.Max(Math.Abs(ring[i].X), Math.Abs(ring[i].Y)));
            }
        }

        return extent;
    }

    /// <summary>Tries the rings in each of the four quarter turns; they end as they began.</summary>
    private static Outcome TryTurns(Paths64 rings, long expected, ref Paths64 found, out int turns, out string? refusal)
    {
        refusal = null;
        for (turns = 0; turns < QuarterTurns; turns++)
        {
            // Without the Delaunay pass: on some outlines (spikes that touch, a hole near a notch)
            // its edge flipping runs on without end, allocating until the process dies. The plain
            // constrained triangulation covers the same area, and the area is checked below anyway.
            TriangulateResult result;
            Paths64 triangles;
            try
            {
                result = Clipper.Triangulate(rings, out triangles, false);
            }
            catch (InvalidOperationException)
            {
                // Its fix-up of crossing edges gives up on some outlines by throwing; another turn
                // of the same rings usually goes through.
                TurnQuarter(rings);
                continue;
            }

            if (result == TriangulateResult.success && CoveredArea(triangles) == expected)
            {
                RestoreTurn(rings, QuarterTurns - turns);
                if (triangles.Count > PolygonFill.maxTriangles)
                {
                    refusal = $"{triangles.Count} triangles exceed the {PolygonFill.maxTriangles} that 16-bit indices allow";
                    return Outcome.Hopeless;
                }

                found = triangles;
                return Outcome.Filled;
            }

            // Turning or magnifying the shape changes neither missing rings nor crossing ones.
            if (result is TriangulateResult.noPolygons or TriangulateResult.pathsIntersect)
            {
                refusal = result == TriangulateResult.noPolygons ? "the triangulator found no polygon in the rings" : null;
                RestoreTurn(rings, QuarterTurns - turns);
                return Outcome.Hopeless;
            }

            TurnQuarter(rings);
        }

        turns = 0;
        return Outcome.Missed;
    }

    private static void Magnify(Paths64 shape, int factor)
    {
        for (int r = 0; r < shape.Count; r++)
        {
            var ring = shape[r];
            for (int i = 0; i < ring.Count; i++)
            {
                ring[i] = new IntPoint(ring[i].X * factor, ring[i].Y * factor);
            }
        }
    }

    private static void Shrink(Paths64 shape, int doublings)
    {
        if (doublings == 0)
        {
            return;
        }

        for (int r = 0; r < shape.Count; r++)
        {
            var ring = shape[r];
            for (int i = 0; i < ring.Count; i++)
            {
                ring[i] = new IntPoint(ring[i].X >> doublings, ring[i].Y >> doublings);
            }
        }
    }

    private static void RestoreTurn(Paths64 rings, int quarters)
    {
        for (int k = 0; k < quarters % QuarterTurns; k++)
        {
            TurnQuarter(rings);
        }
    }

    private static long CoveredArea(Paths64 triangles)
    {
        long covered = 0;
        for (int i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            covered += Math.Abs(IntArea.Doubled(t[0], t[1], t[2]));
        }

        return covered;
    }

    private static void TurnQuarter(Paths64 shape)
    {
        for (int r = 0; r < shape.Count; r++)
        {
            var ring = shape[r];
            for (int i = 0; i < ring.Count; i++)
            {
                var p = ring[i];
                ring[i] = new IntPoint(-p.Y, p.X);
            }
        }
    }

    private enum Outcome
    {
        Filled,
        Missed,
        Hopeless,
    }
}
