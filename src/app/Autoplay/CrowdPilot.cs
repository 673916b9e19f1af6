using System.Globalization;
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Autoplay;

/// <summary>
/// Decides where a person would steer the crowd, from what is drawn alone: the number over the crowd, the
/// labels of the gates and damage panels ahead, and the red danger areas on the ground. It heads for the
/// gate that gives the larger crowd and for the cheapest panel, keeping to its choice until the crowd is
/// past it, and moves to the other half of the track while a danger area shows ahead.
/// </summary>
internal sealed class CrowdPilot
{
    // The rig moves the crowd at most this far to either side of the track's middle.
    private const float SteerReach = 2.5f;
    // How far ahead of the crowd a person reads the track and plans.
    private const float LookAhead = 22f;
    // Labels this close to the nearest one ahead stand in its row: the choices of one gate wall or damage tile,
    // which spans the track's 6 m, while rows stand a tile (10 m) apart. Measured on the ground, not along the
    // view, so that a row seen askew in a turn is still one row.
    private const float RowSpan = 4.5f;
    // Closer than this, the choice is kept: the crowd is on its way into it.
    private const float KeepChoiceAhead = 4f;
    // The crowd's number this far past a gate has taken it.
    private const float GatePassed = 1f;
    // Past this, the choice is let go even though its label still shows.
    private const float ReleaseBehind = 10f;
    // Labels farther than this to the side of the crowd stand on another stretch of the track, past a turn.
    private const float SideReach = 5f;
    // Where the crowd goes to get clear of a danger area on the other half of the track.
    private const float DodgeSide = 1.8f;

    private readonly Host host;
    private readonly PlayerSkill skill;
    private readonly Random aim;
    private Vector3 chosen;
    // The label of the gate or panel chosen: it goes when the gate is taken or the panel broken.
    private TextMesh3D? chosenLabel;
    // The middle of the chosen row: the gates and panels of a row stand evenly across the track.
    private Vector3 rowMiddle;
    // Across the chosen row, left to right as the player sees it: in a turn the row stands askew to the view.
    private Vector3 rowAcross;
    private bool hasChoice;
    // Whether this player misjudges the row it heads for, and takes the next best gate or panel: drawn for each row.
    private bool misjudged;
    // Where across the track this player's steering strays from what it aims at, drawn for each choice.
    private float aimOffset;

    public CrowdPilot(Host host) : this(host, PlayerSkill.Perfect) { }

    public CrowdPilot(Host host, PlayerSkill skill)
    {
        this.host = host;
        this.skill = skill;
        aim = new Random(skill.Seed);
    }

    /// <summary>
    /// Forgets the gate or panel it was heading for: a play has ended, and the next one (a retry on the same track, or
    /// the next level) starts with nothing chosen. Kept, the choice of a row that the last play never reached would
    /// steer the new play's crowd to that row's side.
    /// </summary>
    public void Forget()
    {
        hasChoice = false;
        misjudged = false;
        chosenLabel = null;
        aimOffset = 0f;
    }

    /// <summary>
    /// The steering input to hold now, -1 (full left) to 1 (full right), given the input held so far: the
    /// camera follows the crowd, so the track's middle is read from the row of labels ahead, or, with none, from
    /// where the input held has put the crowd.
    /// </summary>
    public float Input(float held = 0f)
    {
        Camera? camera = host.Render.FirstCamera;
        if (camera is null || !FindCrowd(camera, out Vector3 crowd, out int crowdSize)) return 0f;
        Vector3 forward = Flat(camera.Transform.Forward);
        Vector3 right = Flat(camera.Transform.Right);
        Vector3 middle = crowd - right * (held * SteerReach);

        if (hasChoice && Passed(crowd, forward, crowdSize)) hasChoice = false;
        // Looked at again until the row is close: a row seen during a turn is seen askew, and one that comes into
        // view past a turn may not be the nearest yet.
        if (!hasChoice || Vector3.Dot(chosen - crowd, forward) > KeepChoiceAhead)
        {
            bool had = hasChoice;
            Vector3 before = chosen;
            hasChoice = ChooseInNextRow(crowd, forward, right, crowdSize, misjudged, out chosenLabel, out rowMiddle, out rowAcross);
            if (hasChoice) chosen = chosenLabel!.Transform.Position;
            // The same row keeps the player's stray and judgement; another row gets its own.
            if (hasChoice && (!had || Vector3.DistanceSquared(before, chosen) > RowSpan * RowSpan))
            {
                aimOffset = Stray();
                misjudged = skill.MistakeRate > 0f && aim.NextSingle() < skill.MistakeRate;
                if (misjudged && ChooseInNextRow(crowd, forward, right, crowdSize, true, out TextMesh3D? other, out rowMiddle, out rowAcross))
                    (chosenLabel, chosen) = (other, other!.Transform.Position);
            }
        }

        float target = hasChoice ? Vector3.Dot(chosen - rowMiddle, rowAcross) : 0f;
        if (NearestDangerAhead(crowd, forward, out Vector3 danger)
            && (!hasChoice || Vector3.Dot(danger - crowd, forward) < Vector3.Dot(chosen - crowd, forward)))
        {
            float side = Vector3.Dot(danger - middle, right);
            target = side > 0f ? -DodgeSide : DodgeSide;
        }
        return Math.Clamp((target + aimOffset) / SteerReach, -1f, 1f);
    }

    // A gate is passed once the crowd's number is a little past it. A panel is kept while its label shows (until it
    // breaks): the drawn-together crowd runs in a long file, whose tail is still on its way into the panel after the
    // crowd's number has gone past it.
    private bool Passed(Vector3 crowd, Vector3 forward, int crowdSize)
    {
        float ahead = Vector3.Dot(chosen - crowd, forward);
        if (!chosenLabel.Exists() || !chosenLabel.Visible || ahead < -ReleaseBehind) return true;
        return ahead < -GatePassed && Classify(chosenLabel.Text, crowdSize, out _) == LabelKind.Gate;
    }

    // A normally spread error of the skill's size (Box-Muller), or none for a perfect aim.
    private float Stray()
    {
        if (skill.AimError <= 0f) return 0f;
        double u = 1.0 - aim.NextDouble(), v = aim.NextDouble();
        return skill.AimError * (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    // The number shown over the crowd: the plain number drawn nearest to the camera behind it.
    private bool FindCrowd(Camera camera, out Vector3 position, out int size)
    {
        position = default;
        size = 0;
        float best = float.MaxValue;
        foreach (TextMesh3D text in host.Render.Texts.Items)
        {
            if (!text.Visible || !TryNumber(text.Text, 0, out int n)) continue;
            float d = Vector3.DistanceSquared(text.Transform.Position, camera.Transform.Position);
            if (d >= best) continue;
            best = d;
            position = text.Transform.Position;
            size = n;
        }
        return best < float.MaxValue;
    }

    // Picks a gate or a panel in the nearest row of labels ahead on this stretch of the track: the gate giving
    // the most peeps, the cheapest panel; misjudging, the next best.
    private bool ChooseInNextRow(Vector3 crowd, Vector3 forward, Vector3 right, int crowdSize, bool misjudging, out TextMesh3D? choice, out Vector3 middle, out Vector3 across)
    {
        choice = null;
        middle = default;
        across = right;
        float rowAhead = float.MaxValue;
        Vector3 nearest = default;
        foreach (TextMesh3D text in host.Render.Texts.Items)
        {
            if (!text.Visible || Classify(text.Text, crowdSize, out _) == LabelKind.None || !Beside(text, crowd, right)) continue;
            float ahead = Vector3.Dot(text.Transform.Position - crowd, forward);
            if (ahead <= 0.5f || ahead >= LookAhead || ahead >= rowAhead) continue;
            rowAhead = ahead;
            nearest = text.Transform.Position;
        }
        if (rowAhead == float.MaxValue) return false;

        float bestScore = float.MinValue, secondScore = float.MinValue, farthest = 0.25f;
        TextMesh3D? second = null;
        Vector3 sum = Vector3.Zero;
        int inRow = 0;
        foreach (TextMesh3D text in host.Render.Texts.Items)
        {
            if (!text.Visible) continue;
            LabelKind kind = Classify(text.Text, crowdSize, out int crowdAfter);
            if (kind == LabelKind.None) continue;
            Vector3 fromNearest = Flat3(text.Transform.Position - nearest);
            if (fromNearest.LengthSquared() > RowSpan * RowSpan) continue;
            if (fromNearest.LengthSquared() > farthest)
            {
                farthest = fromNearest.LengthSquared();
                across = Vector3.Normalize(Vector3.Dot(fromNearest, right) < 0f ? -fromNearest : fromNearest);
            }
            sum += text.Transform.Position;
            inRow++;
            // Both kinds are scored by the crowd left after them: a gate adds to it, a panel takes from it.
            if (crowdAfter > bestScore)
            {
                (secondScore, second) = (bestScore, choice);
                (bestScore, choice) = (crowdAfter, text);
            }
            else if (crowdAfter > secondScore) (secondScore, second) = (crowdAfter, text);
        }
        if (misjudging && second is not null) choice = second;
        middle = sum / inRow;
        return true;
    }

    private static bool Beside(TextMesh3D text, Vector3 crowd, Vector3 right) =>
        MathF.Abs(Vector3.Dot(text.Transform.Position - crowd, right)) <= SideReach;

    private enum LabelKind { None, Gate, Panel }

    // "+15" and "x2" are gates, "-12" a damage panel or a taking gate, "÷2" a taking gate; the crowd after
    // each follows from the crowd shown now.
    private static LabelKind Classify(string label, int crowdSize, out int crowdAfter)
    {
        crowdAfter = 0;
        if (label.Length < 2) return LabelKind.None;
        if (label[0] == '+' && TryNumber(label, 1, out int add)) { crowdAfter = crowdSize + add; return LabelKind.Gate; }
        if (label[0] == 'x' && TryNumber(label, 1, out int factor)) { crowdAfter = crowdSize * factor; return LabelKind.Gate; }
        if (label[0] == '-' && TryNumber(label, 1, out int cost)) { crowdAfter = crowdSize - cost; return LabelKind.Panel; }
        if (label[0] == '÷' && TryNumber(label, 1, out int divisor) && divisor > 0) { crowdAfter = crowdSize / divisor; return LabelKind.Gate; }
        return LabelKind.None;
    }

    private static bool TryNumber(string text, int start, out int value) =>
        int.TryParse(text.AsSpan(start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
        && (start > 0 || char.IsAsciiDigit(text[0]));

    // A danger area is drawn as a translucent red square on the ground; a weight that has landed, as a dark
    // grey block narrower than the track, is in the way just as much.
    private bool NearestDangerAhead(Vector3 crowd, Vector3 forward, out Vector3 position)
    {
        position = default;
        float nearest = float.MaxValue;
        foreach (MeshRenderer r in host.Render.MeshRenderers.Items)
        {
            if (!r.Visible || !(IsDangerArea(r) || IsLandedWeight(r))) continue;
            float ahead = Vector3.Dot(r.Transform.Position - crowd, forward);
            // Still a threat until the crowd's tail is past it.
            if (ahead < -2f || ahead > LookAhead || ahead >= nearest) continue;
            nearest = ahead;
            position = r.Transform.Position;
        }
        return nearest < float.MaxValue;
    }

    private static bool IsDangerArea(MeshRenderer r)
    {
        Color c = r.Color;
        return r.Mesh == PrimitiveMesh.Plane && c.R > 0.8f && c.G < 0.3f && c.B < 0.3f && c.A < 1f;
    }

    private static bool IsLandedWeight(MeshRenderer r)
    {
        Color c = r.Color;
        Vector3 size = r.Transform.LocalScale;
        return r.Mesh == PrimitiveMesh.Box && c.R < 0.3f && c.G < 0.3f && c.B < 0.32f && c.A >= 1f
            && size.X < 3.5f && size.X > 1.5f && size.Z > 1.5f && r.Transform.Position.Y < 1.2f;
    }

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.UnitZ;
    }
}
