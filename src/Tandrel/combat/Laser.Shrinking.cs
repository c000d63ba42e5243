using System.Collections;

namespace Tandrel.Combat;

public sealed partial class Laser
{
    /// <summary>
    /// The shrinking beam as a routine: drawn when it starts and again at the end of every frame, so it follows its
    /// mount, until its time is up. Made once per beam and used again in each of its lives.
    /// </summary>
    private sealed class Shrinking : IEnumerator
    {
        private readonly Laser owner;
        private float duration;
        private float elapsed;
        private bool begun;

        public Shrinking(Laser owner) { this.owner = owner; }

        public object Current => EndOfFrame;

        public void Begin(float time)
        {
            duration = time;
            elapsed = 0f;
            begun = false;
        }

        public bool MoveNext()
        {
            // The first pass draws at once; each later one comes at a frame's end, a frame's scaled time on.
            if (begun) elapsed += Time.deltaTime;
            begun = true;
            if (elapsed >= duration)
            {
                owner.Destroy(owner.entity);
                return false;
            }
            owner.Draw(elapsed, duration);
            return true;
        }

        public void Reset() => throw new NotSupportedException("a beam is begun again by its owner");
    }
}
