using System.Numerics;

namespace Engine;

/// <summary>Corner, centre and overlap helpers for rectangles, used by drawing and UI layout.</summary>
public static class RectExtensions
{
    extension(Rect r)
    {
        public float XMin => r.X;
        public float YMin => r.Y;
        public Vector2 Min => new(r.X, r.Y);
        public Vector2 Max => new(r.XMax, r.YMax);
        public Vector2 Center => new(r.X + r.Width / 2, r.Y + r.Height / 2);

        public bool Overlaps(Rect other) => other.XMax > r.X && other.X < r.XMax && other.YMax > r.Y && other.Y < r.YMax;

        /// <summary>True when the point lies inside or on the edge.</summary>
        public bool ContainsInclusive(Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

        /// <summary>The overlap of the two rectangles; zero-sized when they do not meet.</summary>
        public Rect Intersect(Rect other)
        {
            var x0 = Math.Max(r.X, other.X);
            var y0 = Math.Max(r.Y, other.Y);
            var x1 = Math.Min(r.XMax, other.XMax);
            var y1 = Math.Min(r.YMax, other.YMax);
            return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    }
}
