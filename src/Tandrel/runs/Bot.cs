using Tandrel.Flow;

namespace Tandrel.Runs;

/// <summary>
/// A plain, careful player. It looks at the screen through its <see cref="BotView"/> and plays with the inputs a
/// person has: finger 0 dragged across the screen (the aircraft follows the finger's movement, scaled by the
/// sensitivity option), the fire key held, the special-weapon key pressed, a tap to start a stage or to continue.
/// Each frame it weighs a short move in each of sixteen directions, at two lengths, and staying put, by how close
/// it would pass to the bullets, beams and bodies near it over the next few tenths of a second and by how far it
/// would be from where it wants to be: under the nearest item to pick up, or else under the lowest enemy above it,
/// so that its fire goes up into it; where spent charges do not come back, under a hunter in view before either. It
/// has no dice of its own and reads none of the game's, so the same screens always get the same inputs. It makes no
/// garbage while it plays.
/// </summary>
public sealed class Bot
{
    /// <summary>The aircraft's top speed the bot asks for, world units a second.</summary>
    private const float Speed = 14f;
    private const float SlowMove = 0.4f;
    private const int Directions = 16;
    /// <summary>
    /// Frames between two looks at the screen: like a person, the bot reacts a tenth of a second late and holds its
    /// move in between, so a pattern that leaves a person no time to react catches it too.
    /// </summary>
    private const int ReactionFrames = 6;
    /// <summary>How far ahead the bot watches the bullets, seconds.</summary>
    private const float Lookahead = 0.4f;
    /// <summary>Bullets and bodies this far away are not worth a look.</summary>
    private const float SightRadius = 6f;
    private const float BodyReach = 2f;
    private const float BulletWeight = 10f, BodyWeight = 20f, GoalWeight = 0.02f;
    /// <summary>Keeping off the edges of the view, where a bullet from the side leaves no way out.</summary>
    private const float SideMargin = 1.2f, BottomMargin = 1.5f;
    /// <summary>The part of the view the aircraft keeps to: the lower share, under the enemies' entry.</summary>
    private const float TopShare = 0.37f, HomeShare = 0.19f;
    /// <summary>
    /// So much danger at the best move means a hit is near: the special weapon goes off. While spent charges come back
    /// it goes off as a boss fight opens too, since the damage dealt to the boss buys them back.
    /// </summary>
    private const float SpecialDanger = 4f;
    /// <summary>
    /// Where charges do not come back, only one of them, while all are held, goes on a hit that is near; the others wait
    /// until even the best move runs into a bullet or a body.
    /// </summary>
    private const float KeptChargeDanger = 8f;
    /// <summary>
    /// Where charges do not come back, homing lasers, which cannot be outflown, are let fly this long after the bot saw
    /// them come into view before the special weapon clears them, just short of their strike a second after they
    /// left: every volley loosed in the meantime goes with the same charge.
    /// </summary>
    private const int LaserClearFrames = 36;
    /// <summary>Frames between two presses of the special weapon, so one threat uses one charge.</summary>
    private const int SpecialPause = 90;
    /// <summary>The finger is lifted and put down again once it comes this close to the screen's edge, in pixels.</summary>
    private const float FingerEdge = 8f;

    private readonly BotView view;
    private readonly InputState input;
    // Made at their working size, so a screen full of bullets does not grow them in the middle of play.
    private readonly List<BotThreat> threats = new(BotView.ExpectedColliders);
    private readonly List<Rect> bodies = new(BotView.ExpectedColliders);
    private readonly List<Rect> enemies = new(BotView.ExpectedColliders);
    private readonly List<Vector2> items = new(BotView.ExpectedColliders);
    private readonly List<Vector2> hunters = new(BotView.ExpectedColliders);
    private readonly Vector2[] moves;
    private Vector2 finger;
    /// <summary>The move chosen at the last look, held until the next.</summary>
    private Vector2 held;
    private int framesSinceDecision = ReactionFrames;
    private bool fingerDown, tapHeld;
    private int framesSinceSpecial = SpecialPause;
    /// <summary>Frames since homing lasers came into view with none there before; -1 while none are in view.</summary>
    private int framesSinceLasers = -1;

    public Bot(BotView view, InputState input)
    {
        this.view = view;
        this.input = input;
        float step = Speed / GameManager.FrameRate;
        moves = new Vector2[1 + 2 * Directions];
        for (int i = 0; i < Directions; i++)
        {
            Vector2 d = Vector2.FromAngle(360f / Directions * i);
            moves[1 + 2 * i] = d * step;
            moves[2 + 2 * i] = d * (step * SlowMove);
        }
    }

    /// <summary>What the bot did in its last step.</summary>
    public BotInput last { get; private set; }

    /// <summary>Looks at the screen and sets this frame's input; the host ticks the frame after.</summary>
    public void Step()
    {
        view.Refresh();
        framesSinceSpecial++;
        framesSinceLasers = view.homingLasers == 0 ? -1 : framesSinceLasers + 1;
        BotInput next = view.screen switch
        {
            // A tap is a press and a release: down one frame, up the next.
            BotView.Screen.StageTitle or BotView.Screen.TapToContinue => new BotInput(false, finger, false, false, !tapHeld),
            BotView.Screen.Playing => Fly(),
            _ => new BotInput(false, finger, false, false, false),
        };
        Apply(next);
    }

    private BotInput Fly()
    {
        Rect field = view.field;
        if (!fingerDown)
        {
            // The finger goes down anywhere: only its movement steers.
            finger = new Vector2(view.screenSize.x * 0.5f, view.screenSize.y * 0.3f);
            return new BotInput(true, finger, true, false, false);
        }
        if (!view.aircraftInPlay) return new BotInput(true, finger, true, false, false);

        float left = field.xMin + SideMargin, right = field.xMax - SideMargin;
        float bottom = field.yMin + BottomMargin, top = field.yMin + field.height * TopShare;
        Vector2 at = view.aircraft;
        view.Threats(at, SightRadius, threats);
        view.Enemies(Rect.MinMax(at.x - SightRadius, at.y - SightRadius, at.x + SightRadius, at.y + SightRadius), bodies);
        Vector2 goal = HuntGoal(at, field, left, right)
            ?? Pickup(at, field, left, right, bottom, top)
            ?? new Vector2(Math.Clamp(AimX(at, field), left, right), field.yMin + field.height * HomeShare);

        bool special = false;
        if (framesSinceDecision >= ReactionFrames)
        {
            framesSinceDecision = 0;
            Decide(at, goal, left, right, bottom, top, out float danger);
            special = view.specialCharges > 0 && (view.chargesReturn
                ? framesSinceSpecial >= SpecialPause && (danger > SpecialDanger || view.bossFight)
                : SpendKeptCharge(danger));
        }
        framesSinceDecision++;
        Vector2 best = held;
        Vector2 next = at + best;
        if (next.x < left - SideMargin || next.x > right + SideMargin || next.y < bottom - BottomMargin || next.y > top + BottomMargin) best = Vector2.zero;

        if (special)
        {
            framesSinceSpecial = 0;
            // Lasers still in view after the bomb are taken for a volley loosed just now.
            if (framesSinceLasers >= 0) framesSinceLasers = 0;
        }

        // The finger moves by the aircraft's move divided by the sensitivity, in screen pixels.
        float pixelsPerUnit = view.screenSize.y / field.height;
        Vector2 moved = finger + best / view.dragSensitivity * pixelsPerUnit;
        if (moved.x < FingerEdge || moved.x > view.screenSize.x - FingerEdge || moved.y < FingerEdge || moved.y > view.screenSize.y - FingerEdge)
            return new BotInput(false, finger, true, special, false);
        finger = moved;
        return new BotInput(true, finger, true, special, false);
    }

    /// <summary>
    /// Whether a charge that will not come back goes now. Lasers are not held back by the pause after the last press:
    /// that one cleared every laser then in view, so these are a later volley.
    /// </summary>
    private bool SpendKeptCharge(float danger)
    {
        if (framesSinceLasers >= LaserClearFrames) return true;
        float enough = view.specialCharges >= view.specialStock ? SpecialDanger : KeptChargeDanger;
        return framesSinceSpecial >= SpecialPause && danger > enough;
    }

    /// <summary>
    /// Chooses the move to hold until the next look: the one whose way, at its middle and its end, passes farthest from
    /// danger and ends nearest the goal.
    /// </summary>
    private void Decide(Vector2 at, Vector2 goal, float left, float right, float bottom, float top, out float bestDanger)
    {
        held = Vector2.zero;
        bestDanger = 0f;
        float bestCost = float.MaxValue;
        for (int i = 0; i < moves.Length; i++)
        {
            Vector2 end = at + moves[i] * ReactionFrames;
            if (end.x < left || end.x > right || end.y < bottom || end.y > top)
            {
                // Outside the area it keeps to, only a move back towards it counts.
                if (i != 0 && !TowardsArea(at, moves[i], left, right, bottom, top)) continue;
            }
            float danger = Danger(at + moves[i] * (ReactionFrames * 0.5f)) + Danger(end);
            float cost = danger + GoalWeight * (end - goal).sqrMagnitude;
            if (cost < bestCost) (bestCost, held, bestDanger) = (cost, moves[i], danger);
        }
    }

    private static bool TowardsArea(Vector2 at, Vector2 move, float left, float right, float bottom, float top) =>
        (at.x < left && move.x > 0f) || (at.x > right && move.x < 0f) || (at.y < bottom && move.y > 0f) || (at.y > top && move.y < 0f);

    /// <summary>The nearest item in the lower two thirds of the view, to go and pick up, held inside the area the aircraft keeps to.</summary>
    private Vector2? Pickup(Vector2 at, Rect field, float left, float right, float bottom, float top)
    {
        view.Items(Rect.MinMax(field.xMin, field.yMin, field.xMax, field.yMin + field.height * 0.66f), items);
        Vector2? nearest = null;
        for (int i = 0; i < items.Count; i++)
            if (nearest is null || (items[i] - at).sqrMagnitude < (nearest.Value - at).sqrMagnitude) nearest = items[i];
        return nearest is { } item ? new Vector2(Math.Clamp(item.x, left, right), Math.Clamp(item.y, bottom, top)) : null;
    }

    /// <summary>
    /// Where charges do not come back, under the hunter above the aircraft nearest to it across, before anything else:
    /// its homing lasers can only be cleared with a bomb once they fly, so it is shot down before it looses them.
    /// </summary>
    private Vector2? HuntGoal(Vector2 at, Rect field, float left, float right)
    {
        if (view.chargesReturn) return null;
        view.Hunters(Rect.MinMax(field.xMin, at.y + 1f, field.xMax, field.yMax), hunters);
        Vector2? nearest = null;
        for (int i = 0; i < hunters.Count; i++)
            if (nearest is null || Math.Abs(hunters[i].x - at.x) < Math.Abs(nearest.Value.x - at.x)) nearest = hunters[i];
        return nearest is { } hunter ? new Vector2(Math.Clamp(hunter.x, left, right), field.yMin + field.height * HomeShare) : null;
    }

    /// <summary>Under the lowest enemy above the aircraft; the middle when there is none.</summary>
    private float AimX(Vector2 at, Rect field)
    {
        view.Enemies(Rect.MinMax(field.xMin, at.y + 1f, field.xMax, field.yMax), enemies);
        float x = field.center.x, lowest = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            Vector2 c = enemies[i].center;
            if (c.y < lowest) (lowest, x) = (c.y, c.x);
        }
        return x;
    }

    private float Danger(Vector2 q)
    {
        float danger = 0f;
        for (int i = 0; i < threats.Count; i++)
        {
            BotThreat t = threats[i];
            (float d, float when) = t.ClosestWithin(q, Lookahead);
            // A pass that comes sooner leaves less time to get out of its way.
            if (d < t.reach) danger += (t.reach - d) * (t.reach - d) * (1f - when / (2f * Lookahead)) * BulletWeight;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = new BotThreat { area = bodies[i], isArea = true };
            float d = body.ClosestWithin(q, 0f).distance;
            if (d < BodyReach) danger += (BodyReach - d) * BodyWeight;
        }
        return danger;
    }

    /// <summary>Puts the step's hands on the frame's input.</summary>
    private void Apply(BotInput next)
    {
        if (next.fingerDown) input.SetFinger(0, next.finger);
        else input.LiftFinger(0);
        fingerDown = next.fingerDown;
        input.SetKey(KeyCode.Space, next.fire);
        input.SetKey(KeyCode.LeftShift, next.special);
        input.SetMouseButton(0, next.tap);
        tapHeld = next.tap;
        last = next;
    }
}
