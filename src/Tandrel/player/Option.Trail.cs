namespace Tandrel.Player;

public sealed partial class Option
{
    /// <summary>
    /// The aircraft's recorded positions, oldest first, in a ring: the option takes points off the old end as it
    /// walks the path and the aircraft adds them at the new end, every physics step, without making anything once
    /// the ring is as long as the path it keeps.
    /// </summary>
    public sealed class Trail
    {
        public const int InitialCapacity = 256;

        // Made at the first point: a sentry gun that stands still never needs one.
        private Vector2[] points = [];
        private int oldest;
        private int count;

        public int Count => count;

        /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
        public Vector2 this[int index]
        {
            get
            {
                if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail holds {count} point(s)");
                int at = oldest + index;
                return points[at < points.Length ? at : at - points.Length];
            }
        }

        public void Add(Vector2 point)
        {
            if (count == points.Length) Grow(Math.Max(InitialCapacity, count * 2));
            int at = oldest + count;
            points[at < points.Length ? at : at - points.Length] = point;
            count++;
        }

        public void RemoveOldest()
        {
            if (count == 0) throw new InvalidOperationException("the trail is empty");
            oldest = oldest + 1 == points.Length ? 0 : oldest + 1;
            count--;
        }

        public void Clear()
        {
            oldest = 0;
            count = 0;
        }

        /// <summary>The trail becomes a copy of <paramref name="source"/>, oldest first.</summary>
        public void CopyFrom(ReadOnlySpan<Vector2> source)
        {
            if (source.Length > points.Length) points = new Vector2[Math.Max(source.Length, InitialCapacity)];
            source.CopyTo(points);
            oldest = 0;
            count = source.Length;
        }

        public Vector2[] ToArray()
        {
            var copy = new Vector2[count];
            for (int i = 0; i < count; i++) copy[i] = this[i];
            return copy;
        }

        /// <summary>The sum of the distances between neighbouring points.</summary>
        public float PathLength()
        {
            float length = 0f;
            for (int i = 1; i < count; i++) length += Vector2.Distance(this[i - 1], this[i]);
            return length;
        }

        private void Grow(int capacity)
        {
            var bigger = new Vector2[capacity];
            for (int i = 0; i < count; i++) bigger[i] = this[i];
            points = bigger;
            oldest = 0;
        }
    }
}
