/*
 * Builds animation clips in code for four kinds of skeleton and hands each caller its own copies.
 * For reads a lazily built set by RigBody; on first use Make fills a Library by running that
 * family's method, then aliases the entries of Names that are still missing. The family methods
 * write poses as offsets under short channel codes, and Library.Clip turns a timed row of poses
 * into one curve per channel listed by Channels. Order matters inside a family method: a clip must
 * exist before Alias can borrow it, and later poses derive from earlier ones through With and
 * Mirror.
 */
namespace Kelvaron.Engine;

/// <summary>
/// The procedurally keyed clip library of each skeleton family. Every clip keys the whole skeleton, so any clip
/// can follow any other. Angles are degrees about the stage's z axis (positive swings a hanging limb forward).
/// </summary>
public static class RigClips
{
    /// <summary>
    /// Height of the Hips bone above its parent in the base pose, one constant per family. "Hips.y"
    /// offsets are added to it, so a humanoid offset of -0.77 leaves the hips at 0.16; changing a
    /// height shifts the hips in that family's clips.
    /// </summary>
    public const float HumanoidHipHeight = 0.93f;
    public const float BeastHipHeight = 0.6f;
    public const float SlimeHipHeight = 0.4f;
    public const float FlyerHipHeight = 1.3f;
    /// <summary>
    /// Resting angle of the weapon bone; "Wpn" offsets add to it, so an offset of 10 gives a keyed
    /// angle of 30.
    /// </summary>
    public const float WeaponBaseAngle = 20f;
    public const float TailBaseAngle = 40f;

    /// <summary>Names of the looping clips (the rest play once; "Die" holds its last pose).</summary>
    public static readonly IReadOnlySet<string> Looping = new HashSet<string>
    {
        "Idle", "Idle_Relax", "Move", "Move2", "Move3", "Jump_Loop", "JumpFallLoop", "Stun", "Shackle",
        "Knockdown_FallLoop", "Knockdown_LieLoop", "Blast_FallLoop", "Blast_LieLoop", "Trip_FallLoop", "Trip_LieLoop",
    };

    /// <summary>Every clip name the library provides, for every skeleton family.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Spawn", "Idle", "Idle_Relax", "Move", "Move2", "Move3", "Dash", "Die",
        "JumpUpper", "Jump2", "Jump_Loop", "JumpUpper2Fall", "JumpFallLoop", "JumpFall2Idle",
        "Attack", "Attack1", "Attack2", "Attack3", "Attack4", "DashAttack", "DashAttack1", "BackwardDashAttack1",
        "JumpAttack1", "JumpAttack2", "JumpAttack3",
        "Skill1", "Skill2", "Skill3", "Skill3_Air", "Skill4", "Skill4_Air", "Skill5", "Skill5_Air", "Skill6", "Skill7",
        "Taunt", "Stun", "Tier1_Skill1", "Tier1_Skill3", "Shackle", "Victory",
        "Stagger_Soft", "Stagger_Hard",
        "Knockdown_Upper", "Knockdown_FallLoop", "Knockdown_Fall2Lie", "Knockdown_LieLoop", "Knockdown_Lie2Idle",
        "Blast_Upper", "Blast_FallLoop", "Blast_Fall2Lie", "Blast_LieLoop", "Blast_Lie2Idle",
        "Trip_Upper", "Trip_FallLoop", "Trip_Fall2Lie", "Trip_LieLoop", "Trip_Lie2Idle",
    ];

    /// <summary>
    /// One lazy slot per RigBody value, in the order Enum.GetValues returns them. For indexes the
    /// array with the enum's number, so the values must stay contiguous from 0. Lazy runs Make at
    /// most once per family, even when several threads ask at the same moment.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<AnimationClip>>[] Cache =
        Enum.GetValues<RigBody>().Select(b => new Lazy<IReadOnlyList<AnimationClip>>(() => Make(b))).ToArray();

    /// <summary>
    /// The clips of a skeleton family for one character: clip objects of its own, so an event added or a curve
    /// set on one character's clip stays with that character. The keyed curves are built once per family and
    /// shared by every copy.
    /// </summary>
    public static IReadOnlyList<AnimationClip> For(RigBody body)
    {
        // The cast works only for declared RigBody values; another number falls outside the array
        // and throws.
        var shared = Cache[(int)body].Value;
        var own = new AnimationClip[shared.Count];
        // The cached clips are never handed out themselves, so changes a caller makes to its clip
        // objects cannot reach the set the next call copies from.
        for (int i = 0; i < own.Length; i++) own[i] = shared[i].Copy();
        return own;
    }

    // ------------------------------------------------------------------ skeleton channels

    private readonly record struct Channel(string Path, AnimatedProperty Property, float Base);

    /// <summary>
    /// Maps each short code used in poses to the bone path, the animated property and the resting
    /// value it offsets. The set differs by family, and Clip keys just the codes found here: a pose
    /// entry with an unknown code is silently ignored, so a misspelt code shows up as a limb that
    /// stays at rest.
    /// </summary>
    private static Dictionary<string, Channel> Channels(RigBody body)
    {
        string hips = "All_joint/Hips", spine = hips + "/Spine", chest = spine + "/Chest_M", head = chest + "/Head_M";
        float hipY = body switch
        {
            RigBody.Beast => BeastHipHeight,
            RigBody.Slime => SlimeHipHeight,
            RigBody.Flyer => FlyerHipHeight,
            _ => HumanoidHipHeight,
        };
        // A beast's hips sit behind the model's origin, so its "Hips.x" offsets start from -0.32:
        // the pounce offset of 0.45 ends at 0.13.
        float hipX = body == RigBody.Beast ? -0.32f : 0f;
        var c = new Dictionary<string, Channel>
        {
            ["Hips.x"] = new(hips, AnimatedProperty.LocalPositionX, hipX),
            ["Hips.y"] = new(hips, AnimatedProperty.LocalPositionY, hipY),
            ["Hips"] = new(hips, AnimatedProperty.LocalEulerZ, 0),
            ["Spine"] = new(spine, AnimatedProperty.LocalEulerZ, 0),
            ["Chest"] = new(chest, AnimatedProperty.LocalEulerZ, 0),
            ["Head"] = new(head, AnimatedProperty.LocalEulerZ, 0),
        };
        // A slime moves through its hips, spine, chest and head alone, so it returns before any
        // limb channels are added.
        if (body == RigBody.Slime)
        {
            // Scale rests at 1, so pose values are changes in size: 0.12 keys a width of 1.12 and
            // -0.12 a height of 0.88.
            c["Hips.sx"] = new(hips, AnimatedProperty.LocalScaleX, 1);
            c["Hips.sy"] = new(hips, AnimatedProperty.LocalScaleY, 1);
            return c;
        }
        if (body == RigBody.Flyer)
        {
            // Wings beat about the x axis instead of swinging about z like arms, hence the
            // separate ".x" codes. The flyer has no elbow, knee or foot channels, so poses for it
            // must not rely on those codes.
            c["ShR.x"] = new(chest + "/Shoulder_R", AnimatedProperty.LocalEulerX, 0);
            c["ShL.x"] = new(chest + "/Shoulder_L", AnimatedProperty.LocalEulerX, 0);
            c["HipR"] = new(hips + "/Hip_R", AnimatedProperty.LocalEulerZ, 0);
            c["HipL"] = new(hips + "/Hip_L", AnimatedProperty.LocalEulerZ, 0);
            return c;
        }
        c["ShR"] = new(chest + "/Shoulder_R", AnimatedProperty.LocalEulerZ, 0);
        c["ElR"] = new(chest + "/Shoulder_R/Elbow_R", AnimatedProperty.LocalEulerZ, 0);
        c["ShL"] = new(chest + "/Shoulder_L", AnimatedProperty.LocalEulerZ, 0);
        c["ElL"] = new(chest + "/Shoulder_L/Elbow_L", AnimatedProperty.LocalEulerZ, 0);
        c["HipR"] = new(hips + "/Hip_R", AnimatedProperty.LocalEulerZ, 0);
        c["KnR"] = new(hips + "/Hip_R/Knee_R", AnimatedProperty.LocalEulerZ, 0);
        c["FtR"] = new(hips + "/Hip_R/Knee_R/Foot_R", AnimatedProperty.LocalEulerZ, 0);
        c["HipL"] = new(hips + "/Hip_L", AnimatedProperty.LocalEulerZ, 0);
        c["KnL"] = new(hips + "/Hip_L/Knee_L", AnimatedProperty.LocalEulerZ, 0);
        c["FtL"] = new(hips + "/Hip_L/Knee_L/Foot_L", AnimatedProperty.LocalEulerZ, 0);
        // The weapon bone hangs under the right hand, so its angle adds to those of the shoulder
        // and elbow. Attack poses set "Wpn" together with "ShR" and "ElR" for that reason.
        if (body == RigBody.Humanoid)
            c["Wpn"] = new(chest + "/Shoulder_R/Elbow_R/Hand_R/Weapon_M", AnimatedProperty.LocalEulerZ, WeaponBaseAngle);
        if (body == RigBody.Beast)
            c["Tail"] = new(hips + "/Tail", AnimatedProperty.LocalEulerZ, TailBaseAngle);
        return c;
    }

    /// <summary>A pose: channel code → offset from the channel's base.</summary>
    private sealed class Pose : Dictionary<string, float>
    {
        /// <summary>
        /// Returns a new pose and leaves this one untouched, which lets many poses branch from one.
        /// Given values replace the old offsets and do not add to them: a stand with "ShR" at 12,
        /// given 165, holds 165.
        /// </summary>
        public Pose With(params (string, float)[] values)
        {
            var p = new Pose();
            foreach (var kv in this) p[kv.Key] = kv.Value;
            foreach (var (k, v) in values) p[k] = v;
            return p;
        }

        /// <summary>
        /// Each value moves to the code of the opposite side with its sign kept, which is right for
        /// z angles because both sides swing forward in the same direction. Codes for the body,
        /// head and weapon stay where they are.
        /// </summary>
        public Pose Mirror()
        {
            // Swap the near and far limbs (the other step of a gait).
            var p = new Pose();
            foreach (var kv in this)
            {
                string k = kv.Key;
                // Swaps a final capital R or L in codes of up to four letters: "ShR" becomes "ShL"
                // and "HipL" becomes "HipR". "Wpn", "Tail" and "Hips.y" pass through, and so would
                // "ShR.x", since it ends in x; wing poses therefore need both sides written out.
                string m = k.EndsWith('R') && k.Length <= 4 ? k[..^1] + "L" : k.EndsWith('L') && k.Length <= 4 ? k[..^1] + "R" : k;
                p[m] = kv.Value;
            }
            return p;
        }
    }

    /// <summary>
    /// Starts a pose from nothing, so codes left out rest at their base. If a code is listed twice
    /// the later value wins, as the indexer overwrites where Add would throw.
    /// </summary>
    private static Pose P(params (string, float)[] values)
    {
        var p = new Pose();
        foreach (var (k, v) in values) p[k] = v;
        return p;
    }

    /// <summary>
    /// Collects the clips of one family while they are built. Clips keeps the order of insertion,
    /// and Alias, Fallback and Make search it by name.
    /// </summary>
    private sealed class Library
    {
        private readonly Dictionary<string, Channel> _channels;
        public readonly List<AnimationClip> Clips = new();

        public Library(RigBody body) => _channels = Channels(body);

        /// <summary>
        /// Builds one curve per channel from the given times and poses. It needs at least one key,
        /// and keys in rising time order, because the last one sets the length. For a looping name
        /// the first and last poses should be the same, or the figure jumps at the seam.
        /// </summary>
        public void Clip(string name, params (float t, Pose pose)[] keys)
        {
            // The play mode follows from the name alone, so a new looping clip must also be listed
            // in Looping.
            var wrap = name == "Die" ? WrapMode.ClampForever : Looping.Contains(name) ? WrapMode.Loop : WrapMode.Once;
            var clip = new AnimationClip(name) { WrapMode = wrap, FrameRate = 30 };
            foreach (var (code, ch) in _channels)
            {
                var curve = new AnimationCurve();
                // A code missing from the pose is keyed at its base rather than skipped. That
                // resets a limb which the previous clip left bent.
                foreach (var (t, pose) in keys) curve.AddKey(t, ch.Base + (pose.TryGetValue(code, out var v) ? v : 0f));
                // Smoothing comes after all keys are in and before the seam slopes are set; run
                // later, it could replace those slopes.
                curve.SmoothTangents();
                if (wrap == WrapMode.Loop && curve.Length > 1)
                {
                    // Matching slopes at the seam keep a loop smooth.
                    var first = curve[0];
                    var last = curve[curve.Length - 1];
                    // Takes the slope across the seam from the second key and the last but one, as
                    // if the loop were unrolled. In the humanoid "Move", "HipL" is -5 at 0.175 and
                    // 20 at 0.525 of 0.7, giving -25 / 0.35, about -71 degrees a second. With
                    // three keys both neighbours are the same key and the slope is 0. The floor of
                    // 1e-4 avoids dividing by zero.
                    float slope = (curve[1].Value - curve[curve.Length - 2].Value) /
                                  MathF.Max(1e-4f, curve[1].Time + (last.Time - curve[curve.Length - 2].Time));
                    curve.MoveKey(0, first with { InTangent = slope, OutTangent = slope });
                    curve.MoveKey(curve.Length - 1, last with { InTangent = slope, OutTangent = slope });
                }
                clip.SetCurve(ch.Path, ch.Property, curve);
            }
            // The length is the time of the last key, so a pose repeated at a later time lengthens
            // the clip as a hold.
            clip.Length = keys[^1].t;
            Clips.Add(clip);
        }

        /// <summary>
        /// Adds a clip under a new name that reuses the source's curve objects and length. The wrap
        /// mode comes from the new name: a slime's "Dash" borrows the looping "Move" but plays
        /// once.
        /// </summary>
        public void Alias(string name, string source)
        {
            // First throws when the source is not in the list yet, so an alias must come after the
            // clip it borrows.
            var src = Clips.First(c => c.Name == source);
            var wrap = name == "Die" ? WrapMode.ClampForever : Looping.Contains(name) ? WrapMode.Loop : WrapMode.Once;
            var clip = new AnimationClip(name) { WrapMode = wrap, FrameRate = 30, Length = src.Length };
            foreach (var c in src.Curves) clip.SetCurve(c.Path, c.Property, c.Curve);
            Clips.Add(clip);
        }
    }

    /// <summary>
    /// Runs the family's own method first and fills gaps afterwards, so hand-keyed clips win over
    /// borrowed ones. The humanoid method supplies all of Names itself; the other three rely on the
    /// second step.
    /// </summary>
    private static IReadOnlyList<AnimationClip> Make(RigBody body)
    {
        var lib = new Library(body);
        switch (body)
        {
            case RigBody.Beast: Quadruped(lib); break;
            case RigBody.Slime: Slime(lib); break;
            case RigBody.Flyer: Flyer(lib); break;
            default: Humanoid(lib); break;
        }
        // Anything a family does not key itself borrows the nearest motion.
        foreach (var name in Names)
        {
            // Skipping names already present keeps them unique, which matters because lookups by
            // name take the first match.
            if (lib.Clips.Any(c => c.Name == name)) continue;
            lib.Alias(name, Fallback(name, lib));
        }
        return lib.Clips;
    }

    /// <summary>
    /// Picks the source for a missing clip: the name selects a list of candidates, and the first
    /// one the library already holds is used.
    /// </summary>
    private static string Fallback(string name, Library lib)
    {
        // Arms are tried from the top, so the narrow ones must stay above the broad ones.
        // "DashAttack" is caught by the first arm, and "JumpAttack2" has to meet its own arm
        // before the general "Jump" arm, or it would borrow a jump in place of an attack.
        string[] order = name switch
        {
            _ when name.StartsWith("Attack") || name.StartsWith("Skill") || name.StartsWith("Tier1") || name.Contains("DashAttack") => ["Attack1"],
            _ when name.StartsWith("JumpAttack") => ["JumpAttack1", "Attack1"],
            _ when name.StartsWith("Move") || name == "Dash" => ["Move"],
            _ when name.StartsWith("Jump") => ["JumpUpper", "Idle"],
            _ when name.EndsWith("_Upper") => ["Knockdown_Upper", "Stagger_Hard"],
            _ when name.EndsWith("_FallLoop") => ["Knockdown_FallLoop", "JumpFallLoop"],
            _ when name.EndsWith("_Fall2Lie") => ["Knockdown_Fall2Lie"],
            _ when name.EndsWith("_LieLoop") => ["Knockdown_LieLoop"],
            _ when name.EndsWith("_Lie2Idle") => ["Knockdown_Lie2Idle"],
            _ => ["Idle"],
        };
        // The search sees aliases made earlier in the same pass. A flyer keys no jumps, so its
        // "JumpUpper" becomes a copy of "Idle", and "Jump2" then finds that "JumpUpper" and shows
        // the same motion.
        foreach (var o in order)
        {
            if (lib.Clips.Any(c => c.Name == o)) return o;
        }
        // Last resort when no candidate exists. Each family must therefore key "Idle" itself, or
        // Alias throws.
        return "Idle";
    }

    // ------------------------------------------------------------------ humanoid

    private static void Humanoid(Library l)
    {
        // The pose most grounded clips start from and return to, which keeps the change from one
        // clip to the next small. Changing it alters the many poses derived from it with With.
        var stand = P(("ShR", 12), ("ElR", 35), ("Wpn", 10), ("ShL", -8), ("ElL", 18), ("HipR", -6), ("KnR", -8), ("FtR", 6),
            ("HipL", 10), ("KnL", -6), ("FtL", -3), ("Chest", 3));
        // Nothing here solves for the feet, so lowering the hips needs matching bends: the hips
        // sink 0.025 while the right knee goes from -8 to -14 and the left from -6 to -12.
        var breathe = stand.With(("Hips.y", -0.025f), ("Chest", 0), ("ShR", 15), ("ShL", -5), ("Head", -3), ("KnR", -14), ("KnL", -12), ("HipR", -2), ("HipL", 14));
        l.Clip("Idle", (0, stand), (0.7f, breathe), (1.4f, stand));
        var relax = P(("ShR", 4), ("ElR", 8), ("Wpn", -60), ("ShL", -3), ("ElL", 6), ("HipR", -4), ("HipL", 6), ("Head", 6), ("Chest", 4));
        l.Clip("Idle_Relax", (0, relax), (1f, relax.With(("Hips.y", -0.02f), ("Head", 2), ("ShR", 7))), (2f, relax));

        // Run: contact, passing, contact mirrored, passing mirrored.
        var run1 = P(("Hips", -10), ("Chest", -6), ("Head", 8), ("HipL", 38), ("KnL", -14), ("FtL", 10), ("HipR", -32), ("KnR", -55), ("FtR", 20),
            ("ShR", 40), ("ElR", 70), ("Wpn", 20), ("ShL", -40), ("ElL", 60), ("Hips.y", -0.02f));
        var pass1 = P(("Hips", -10), ("Chest", -6), ("Head", 8), ("HipL", -5), ("KnL", -20), ("HipR", 20), ("KnR", -95), ("FtR", 25),
            ("ShR", 5), ("ElR", 70), ("Wpn", 20), ("ShL", -5), ("ElL", 60), ("Hips.y", 0.06f));
        // Legs come straight from the mirror, but the right arm carries the weapon and gets its
        // own angles. A plain mirror would swing "ShR" to -40 with the elbow at 60; here it stops
        // at -30 with the elbow at 80.
        var run2 = run1.Mirror().With(("ShR", -30), ("ElR", 80), ("Wpn", 40), ("ShL", 40));
        var pass2 = pass1.Mirror().With(("ShR", 5), ("ElR", 75), ("Wpn", 30));
        l.Clip("Move", (0, run1), (0.175f, pass1), (0.35f, run2), (0.525f, pass2), (0.7f, run1));
        var walk1 = P(("HipL", 22), ("KnL", -6), ("HipR", -18), ("KnR", -20), ("ShR", 18), ("ElR", 40), ("ShL", -18), ("ElL", 20), ("Chest", 2));
        var walk2 = walk1.Mirror().With(("ShR", -10), ("ElR", 40));
        l.Clip("Move2", (0, walk1), (0.5f, walk2), (1f, walk1));
        // A positive angle tips an upright bone backwards, so 8 on the hips leans this walk back,
        // where the run's -10 leans forward. The second step below needs the same lean, or the
        // body would rock.
        var back1 = walk1.With(("Hips", 8), ("Chest", 6));
        l.Clip("Move3", (0, back1), (0.45f, walk2.With(("Hips", 8), ("Chest", 6))), (0.9f, back1));
        var dash = P(("Hips", -28), ("Chest", -10), ("Head", 20), ("HipL", 55), ("KnL", -30), ("HipR", -50), ("KnR", -60), ("ShR", -60), ("ElR", 30),
            ("Wpn", 60), ("ShL", -70), ("ElL", 20), ("Hips.y", -0.08f));
        // Starts and ends on the run's contact pose, so it joins "Move" without a jump. The two
        // nearly equal dash keys at 0.08 and 0.32 hold the lunge.
        l.Clip("Dash", (0, run1), (0.08f, dash), (0.32f, dash.With(("Hips", -24))), (0.4f, run1));

        // Attacks: wind-up, strike, follow-through, recover.
        var windUp = stand.With(("ShR", 165), ("ElR", 45), ("Wpn", 30), ("Chest", 12), ("Hips", 4), ("ShL", 30), ("ElL", 50), ("HipL", 25), ("KnL", -15));
        var strike = stand.With(("ShR", -10), ("ElR", 5), ("Wpn", 15), ("Chest", -18), ("Hips", -8), ("Hips.x", 0.14f), ("ShL", -30), ("HipL", 35),
            ("KnL", -30), ("HipR", -25), ("KnR", -10), ("Hips.y", -0.08f));
        // The blow falls between 0.14 and 0.24, when the shoulder sweeps from 165 to -10 degrees.
        // Moving these times shifts the visible hit, so anything timed to it must follow.
        l.Clip("Attack1", (0, stand), (0.14f, windUp), (0.24f, strike), (0.36f, strike.With(("ShR", -25))), (0.6f, stand));
        var low = stand.With(("ShR", -40), ("ElR", 10), ("Wpn", -20), ("Chest", -14), ("Hips.y", -0.1f), ("HipL", 30), ("KnL", -45), ("KnR", -30));
        var high = stand.With(("ShR", 175), ("ElR", 5), ("Wpn", 10), ("Chest", 10), ("Hips.x", 0.1f), ("Hips.y", 0.04f), ("HipL", 20), ("ShL", -30));
        l.Clip("Attack2", (0, stand), (0.12f, low), (0.24f, high), (0.36f, high.With(("ShR", 160))), (0.6f, stand));
        var pull = stand.With(("ShR", 60), ("ElR", 120), ("Wpn", -25), ("Chest", 8), ("HipR", -20), ("HipL", 15));
        var thrust = stand.With(("ShR", 85), ("ElR", 0), ("Wpn", -22), ("Chest", -22), ("Hips", -14), ("Hips.x", 0.3f), ("HipL", 45), ("KnL", -35),
            ("HipR", -35), ("KnR", -5), ("Hips.y", -0.1f), ("ShL", -50));
        // The same pose at 0.26 and 0.42 holds the thrust at full reach before the recovery.
        l.Clip("Attack3", (0, stand), (0.16f, pull), (0.26f, thrust), (0.42f, thrust), (0.7f, stand));
        // Lifts the hips from 0.93 to 1.28 and folds both legs. The shoulder passes 180 to 200 so
        // that the weapon is drawn behind the head and the smash sweeps down over the front.
        var leap = windUp.With(("Hips.y", 0.35f), ("HipL", 70), ("KnL", -90), ("HipR", 30), ("KnR", -80), ("ShR", 200), ("Chest", 15));
        var smash = strike.With(("ShR", -30), ("Chest", -30), ("Hips", -18), ("Hips.y", -0.18f), ("HipL", 60), ("KnL", -80), ("HipR", -10), ("KnR", -70), ("Hips.x", 0.3f));
        l.Clip("Attack4", (0, stand), (0.2f, leap), (0.34f, smash), (0.55f, smash), (0.85f, stand));
        // "Attack1" must be added above this call; "DashAttack1" depends on "DashAttack" in the
        // same way.
        l.Alias("Attack", "Attack1");
        var lunge = dash.With(("ShR", 88), ("ElR", 0), ("Wpn", -20), ("Hips.x", 0.25f));
        l.Clip("DashAttack", (0, run1), (0.1f, dash), (0.22f, lunge), (0.4f, lunge), (0.6f, stand));
        l.Alias("DashAttack1", "DashAttack");
        // Inherits the thrusting arm from the lunge but reverses the body: the hips lean back by
        // 15 and slide to -0.2 instead of forward to 0.25.
        var backLunge = lunge.With(("Hips", 15), ("Chest", 10), ("Hips.x", -0.2f));
        l.Clip("BackwardDashAttack1", (0, stand), (0.12f, backLunge), (0.4f, backLunge), (0.6f, stand));

        // Air.
        var tuck = P(("Hips.y", 0.05f), ("HipL", 70), ("KnL", -100), ("HipR", 40), ("KnR", -110), ("ShR", 80), ("ElR", 60), ("ShL", 40), ("ElL", 70), ("Chest", -8));
        var crouch = stand.With(("Hips.y", -0.22f), ("HipL", 55), ("KnL", -90), ("HipR", 40), ("KnR", -85), ("FtL", 35), ("FtR", 40), ("Chest", -15), ("ShR", -20), ("ShL", -30));
        var launch = P(("Hips.y", 0.05f), ("HipL", 10), ("KnL", -5), ("HipR", -15), ("KnR", -20), ("ShR", 150), ("ElR", 20), ("ShL", 140), ("ElL", 20), ("Head", -10));
        // Ends in the tuck that starts "Jump_Loop", "Jump2" and "JumpUpper2Fall". The jump clips
        // chain through shared poses, so change the tuck or the fall as a variable and not inside
        // one clip.
        l.Clip("JumpUpper", (0, crouch), (0.12f, launch), (0.35f, tuck));
        l.Clip("Jump2", (0, tuck), (0.15f, tuck.With(("Hips", -180))), (0.3f, tuck.With(("Hips", -360))), (0.4f, tuck));
        l.Clip("Jump_Loop", (0, tuck), (0.4f, tuck.With(("HipL", 60), ("ShR", 90))), (0.8f, tuck));
        var fall = P(("HipL", 30), ("KnL", -40), ("HipR", -10), ("KnR", -30), ("ShR", 120), ("ElR", 30), ("ShL", 110), ("ElL", 40), ("Head", 10), ("Chest", 6));
        l.Clip("JumpUpper2Fall", (0, tuck), (0.25f, fall));
        l.Clip("JumpFallLoop", (0, fall), (0.3f, fall.With(("ShR", 130), ("ShL", 100), ("HipL", 35))), (0.6f, fall));
        // Begins in the fall pose that "JumpUpper2Fall" and "JumpFallLoop" end on, then crouches
        // within 0.08 to take up the landing before standing.
        l.Clip("JumpFall2Idle", (0, fall), (0.08f, crouch), (0.4f, stand));
        var airWind = tuck.With(("ShR", 190), ("ElR", 30), ("Chest", 14));
        var airCut = tuck.With(("ShR", -20), ("ElR", 0), ("Chest", -25), ("Hips", -15));
        // Air attacks begin and end in the tuck, so they fit into a jump without passing through a
        // standing pose.
        l.Clip("JumpAttack1", (0, tuck), (0.12f, airWind), (0.24f, airCut), (0.45f, tuck));
        l.Clip("JumpAttack2", (0, tuck), (0.1f, airCut), (0.22f, airWind.With(("ShR", 170))), (0.45f, tuck));
        l.Clip("JumpAttack3", (0, tuck), (0.15f, tuck.With(("Hips", -200), ("ShR", 90))), (0.3f, airCut.With(("Hips", -360))), (0.5f, tuck));

        // Skills.
        var gather = stand.With(("ShR", 100), ("ElR", 70), ("ShL", 100), ("ElL", 80), ("Chest", 12), ("Hips.y", -0.08f), ("KnL", -30), ("KnR", -30), ("HipL", 20), ("HipR", 10));
        var release = stand.With(("ShR", 95), ("ElR", 0), ("Wpn", -10), ("ShL", 90), ("ElL", 0), ("Chest", -15), ("Hips.x", 0.15f), ("HipL", 35), ("KnL", -30), ("HipR", -25));
        l.Clip("Skill1", (0, stand), (0.25f, gather), (0.4f, release), (0.7f, release), (1f, stand));
        var spinA = stand.With(("ShR", 90), ("ElR", 0), ("Hips", -10), ("Hips.y", 0.1f));
        // The arm angle runs on past a full turn, 90 to 270 to 450, so the curve keeps turning one
        // way. Writing 90 in place of 450 would swing the arm back.
        l.Clip("Skill2", (0, stand), (0.15f, spinA), (0.3f, spinA.With(("ShR", 270))), (0.45f, spinA.With(("ShR", 450))), (0.8f, stand));
        var slamUp = leap.With(("Hips.y", 0.6f));
        l.Clip("Skill3", (0, crouch), (0.2f, slamUp), (0.35f, smash), (0.6f, smash), (0.9f, stand));
        // The smash is made for the ground and drops the hips by 0.18; setting "Hips.y" to 0
        // removes that drop for use in the air.
        l.Clip("Skill3_Air", (0, tuck), (0.15f, airWind), (0.3f, smash.With(("Hips.y", 0f))), (0.6f, tuck));
        var sweep = low.With(("ShR", -70), ("Hips", -20), ("Hips.x", 0.2f));
        l.Clip("Skill4", (0, stand), (0.15f, windUp), (0.3f, sweep), (0.45f, high), (0.8f, stand));
        l.Clip("Skill4_Air", (0, tuck), (0.15f, airCut), (0.3f, airWind), (0.55f, tuck));
        var raise = stand.With(("ShR", 175), ("ElR", 0), ("Wpn", -5), ("ShL", 150), ("Chest", 10), ("Head", -15));
        l.Clip("Skill5", (0, stand), (0.3f, raise), (0.6f, raise.With(("Hips.y", 0.05f))), (0.75f, smash), (1.1f, stand));
        l.Clip("Skill5_Air", (0, tuck), (0.2f, raise.With(("Hips.y", 0f))), (0.4f, airCut), (0.6f, tuck));
        // Three stabs, each made of a pull and a thrust 0.08 apart, so the thrusts land at 0.18,
        // 0.34 and 0.5.
        l.Clip("Skill6", (0, stand), (0.1f, pull), (0.18f, thrust), (0.26f, pull), (0.34f, thrust), (0.42f, pull), (0.5f, thrust), (0.8f, stand));
        l.Clip("Skill7", (0, stand), (0.3f, gather.With(("Hips.y", -0.2f))), (0.5f, raise), (0.7f, smash), (1.1f, stand));
        l.Clip("Tier1_Skill1", (0, stand), (0.12f, windUp), (0.22f, strike), (0.34f, high), (0.46f, strike), (0.8f, stand));
        l.Clip("Tier1_Skill3", (0, stand), (0.2f, crouch), (0.35f, slamUp), (0.5f, smash), (0.9f, stand));

        // Reactions.
        var stunA = P(("Hips", 6), ("Chest", 10), ("Head", 22), ("ShR", -5), ("ElR", 10), ("Wpn", -40), ("ShL", -10), ("ElL", 5), ("KnL", -20), ("KnR", -25),
            ("HipL", 12), ("HipR", 6), ("Hips.y", -0.05f));
        l.Clip("Stun", (0, stunA), (0.5f, stunA.With(("Head", 8), ("Chest", 4), ("Hips", 2))), (1f, stunA));
        var bound = P(("ShR", -45), ("ElR", -20), ("ShL", -50), ("ElL", -25), ("Wpn", -70), ("Chest", 6), ("Head", -6), ("HipL", 8), ("HipR", -4));
        l.Clip("Shackle", (0, bound), (0.3f, bound.With(("Chest", -6), ("ShR", -35), ("Head", 6))), (0.6f, bound));
        var taunt = stand.With(("ShL", 160), ("ElL", 40), ("Head", -10), ("Chest", 8));
        l.Clip("Taunt", (0, stand), (0.2f, taunt), (0.35f, taunt.With(("ElL", 90))), (0.5f, taunt), (0.65f, taunt.With(("ElL", 90))), (1f, stand));
        var cheer = stand.With(("ShR", 178), ("ElR", 0), ("Wpn", -10), ("ShL", -20), ("Chest", 6), ("Head", -12), ("Hips.y", 0.04f));
        // Ends on the held cheer and not on the stand, so a figure left on its last frame stays in
        // the cheer.
        l.Clip("Victory", (0, stand), (0.25f, crouch), (0.45f, cheer.With(("Hips.y", 0.25f))), (0.65f, cheer), (1.5f, cheer));
        var softHit = stand.With(("Chest", 14), ("Head", 18), ("Hips", 4), ("ShR", -10), ("ShL", -25));
        l.Clip("Stagger_Soft", (0, stand), (0.06f, softHit), (0.35f, stand));
        var hardHit = stand.With(("Chest", 25), ("Head", 25), ("Hips", 10), ("Hips.x", -0.15f), ("ShR", -30), ("ShL", -45), ("HipL", -10), ("KnR", -30), ("HipR", 25));
        l.Clip("Stagger_Hard", (0, stand), (0.06f, hardHit), (0.25f, hardHit.With(("Chest", 18))), (0.55f, stand));

        // Launched, falling, lying, getting up: knocked back (on the back), blasted (tumbling), tripped (face down).
        void Fallen(string family, float lie, float tumble, float height)
        {
            // The sign of lie sets the direction of the fall: 90 ends on the back, -90 on the
            // face. In the air the body has tipped only 40 percent of the way, 36 degrees for a
            // knockdown, and height times 0.3 lifts the hips, by 0.36 for a blast.
            var airborne = P(("Hips", lie * 0.4f), ("Chest", lie * 0.15f), ("Head", lie * 0.2f), ("ShR", 60), ("ElR", 40), ("ShL", 80), ("ElL", 30),
                ("HipL", 40), ("KnL", -40), ("HipR", 10), ("KnR", -20), ("Hips.y", height * 0.3f));
            // Tumble adds to 60 percent of the lie angle: 64 degrees for "Knockdown", -74 for
            // "Trip" and -126 for "Blast", whose large negative value makes the body turn over.
            var tumbling = airborne.With(("Hips", lie * 0.6f + tumble), ("ShR", 100), ("ShL", 120), ("HipL", 20));
            // Cancels the standing hip height and leaves 0.16, about the thickness of a body on
            // the floor. The offset is -0.77 with the present height and follows the constant if
            // it changes.
            float lieY = -HumanoidHipHeight + 0.16f;
            var lying = P(("Hips", lie), ("Hips.y", lieY), ("Chest", 0), ("Head", lie > 0 ? -10 : 10), ("ShR", 20), ("ElR", 10), ("ShL", 30), ("ElL", 20),
                ("HipL", 10), ("KnL", -10), ("HipR", 5), ("KnR", -5), ("Wpn", -30));
            var kneel = crouch.With(("Hips.y", -0.35f), ("Chest", -20), ("ShL", 40), ("ElL", 50));
            // The clips of a family link up: this one ends with the hips at 0.55 of the lie angle,
            // the pose in which the falling loop begins and ends. "_Fall2Lie" ends in the lying
            // pose that the last two clips start from.
            l.Clip(family + "_Upper", (0, hardHit), (0.1f, airborne), (0.35f, airborne.With(("Hips", lie * 0.55f))));
            l.Clip(family + "_FallLoop", (0, airborne.With(("Hips", lie * 0.55f))), (0.25f, tumbling), (0.5f, airborne.With(("Hips", lie * 0.55f))));
            // Touches down 0.1 above the resting height at 0.12 and then sinks, so the body
            // settles instead of stopping dead.
            l.Clip(family + "_Fall2Lie", (0, tumbling), (0.12f, lying.With(("Hips.y", lieY + 0.1f))), (0.3f, lying));
            l.Clip(family + "_LieLoop", (0, lying), (0.6f, lying.With(("Chest", lie > 0 ? 4 : -4), ("Head", 0))), (1.2f, lying));
            l.Clip(family + "_Lie2Idle", (0, lying), (0.3f, lying.With(("Hips", lie * 0.5f), ("Hips.y", lieY + 0.2f))), (0.5f, kneel), (0.8f, stand));
        }
        Fallen("Knockdown", 90, 10, 0.4f);
        Fallen("Blast", 90, -180, 1.2f);
        Fallen("Trip", -90, -20, 0.2f);

        var spawnLow = crouch.With(("Hips.y", -0.45f), ("Head", 30), ("Chest", -30), ("ShR", -20), ("ShL", -20));
        l.Clip("Spawn", (0, spawnLow), (0.4f, spawnLow.With(("Head", 10))), (0.7f, cheer.With(("ShR", 120))), (1.1f, stand));
        var dieHit = hardHit.With(("Chest", 30), ("Head", 35));
        // Uses the same floor height as the lying pose, but its own limbs and head.
        var dead = P(("Hips", 90), ("Hips.y", -HumanoidHipHeight + 0.16f), ("Head", -20), ("ShR", 90), ("ElR", 10), ("ShL", 120), ("ElL", 20), ("HipL", 20),
            ("KnL", -30), ("HipR", 5), ("Wpn", -60));
        // The final pose is keyed at 0.8 and again at 1.2, so the body is at rest before the clip
        // ends and its last frame is held.
        l.Clip("Die", (0, stand), (0.12f, dieHit), (0.45f, dieHit.With(("Hips", 40), ("KnL", -60), ("KnR", -70), ("Hips.y", -0.3f))), (0.8f, dead), (1.2f, dead));
    }

    // ------------------------------------------------------------------ beast

    private static void Quadruped(Library l)
    {
        // For a beast the shoulder codes drive the front legs and the hip codes the hind legs.
        var stand = P(("ShR", 2), ("ShL", -2), ("HipR", -3), ("HipL", 3), ("KnR", 6), ("KnL", 6), ("Head", -5), ("Tail", 0));
        var breathe = stand.With(("Hips.y", -0.02f), ("Head", -10), ("Tail", 12), ("Chest", 2));
        l.Clip("Idle", (0, stand), (0.7f, breathe), (1.4f, stand));
        // Front and hind pairs swing in opposite directions, and the legs of a pair differ by 15
        // degrees so that they do not move as one. The second pose reverses the swing and lifts
        // the hips by 0.08.
        var gallopA = P(("ShR", 40), ("ElR", -10), ("ShL", 25), ("ElL", -30), ("HipR", -40), ("KnR", 20), ("HipL", -25), ("KnL", 35), ("Hips", 6),
            ("Chest", -8), ("Head", -12), ("Tail", 20), ("Hips.y", 0.02f));
        var gallopB = P(("ShR", -35), ("ElR", -50), ("ShL", -20), ("ElL", -40), ("HipR", 35), ("KnR", 10), ("HipL", 25), ("KnL", 5), ("Hips", -6),
            ("Chest", 6), ("Head", 5), ("Tail", -5), ("Hips.y", 0.08f));
        l.Clip("Move", (0, gallopA), (0.25f, gallopB), (0.5f, gallopA));
        l.Clip("Dash", (0, gallopA), (0.1f, gallopB.With(("Hips.y", 0.15f))), (0.3f, gallopA), (0.4f, gallopB));
        // Lowers the hips to 0.45 and folds all four legs. Besides the attack wind-up, it opens
        // the jump and the landing and is passed through when the beast gets up or spawns.
        var coil = stand.With(("Hips.y", -0.15f), ("Head", 10), ("Chest", 8), ("HipR", 25), ("HipL", 25), ("KnR", -30), ("KnL", -30), ("ShR", 20), ("ShL", 20),
            ("ElR", -40), ("ElL", -40), ("Tail", 25));
        var pounce = stand.With(("Hips.x", 0.45f), ("Hips.y", 0.12f), ("Head", -25), ("Chest", -12), ("ShR", 70), ("ShL", 60), ("ElR", 20), ("ElL", 10),
            ("HipR", -50), ("HipL", -40), ("Tail", -10));
        l.Clip("Attack1", (0, stand), (0.18f, coil), (0.3f, pounce), (0.45f, pounce.With(("Head", -5))), (0.75f, stand));
        var swipe = stand.With(("ShR", 100), ("ElR", 40), ("Chest", 15), ("Hips", 10), ("Head", 10));
        l.Clip("Attack2", (0, stand), (0.15f, swipe), (0.27f, swipe.With(("ShR", -20), ("ElR", -10), ("Chest", -8))), (0.6f, stand));
        // Clears the pounce's forward shift of 0.45 and raises the hips by 0.3 instead, so the
        // jump goes up rather than ahead.
        l.Clip("JumpUpper", (0, coil), (0.15f, pounce.With(("Hips.x", 0f), ("Hips.y", 0.3f))), (0.35f, gallopB));
        var air = gallopB.With(("ShR", 50), ("ShL", 40), ("HipR", -40), ("HipL", -30));
        l.Clip("JumpFallLoop", (0, air), (0.3f, air.With(("Tail", 20))), (0.6f, air));
        l.Clip("JumpFall2Idle", (0, coil), (0.35f, stand));
        var hit = stand.With(("Chest", 15), ("Head", 25), ("Hips.x", -0.1f), ("Tail", -20));
        l.Clip("Stagger_Soft", (0, stand), (0.06f, hit), (0.35f, stand));
        l.Clip("Stagger_Hard", (0, stand), (0.06f, hit.With(("Hips.x", -0.25f), ("Chest", 25))), (0.55f, stand));
        var dazed = stand.With(("Head", 25), ("Hips.y", -0.1f), ("KnR", -20), ("KnL", -20), ("Tail", -25));
        l.Clip("Stun", (0, dazed), (0.5f, dazed.With(("Head", 10))), (1f, dazed));
        // A beast drops onto its belly, so the hips keep an angle of 0 and only sink, from 0.6 to
        // 0.22, while the legs fold.
        var lying = P(("Hips", 0), ("Hips.y", -0.38f), ("ShR", 70), ("ElR", -60), ("ShL", 70), ("ElL", -60), ("HipR", -70), ("KnR", 60), ("HipL", -70), ("KnL", 60),
            ("Head", 10), ("Tail", -30));
        l.Clip("Knockdown_Upper", (0, hit), (0.3f, hit.With(("Hips.y", 0.3f), ("Hips", 20))));
        l.Clip("Knockdown_FallLoop", (0, hit.With(("Hips", 20))), (0.25f, hit.With(("Hips", 35))), (0.5f, hit.With(("Hips", 20))));
        l.Clip("Knockdown_Fall2Lie", (0, hit), (0.3f, lying));
        l.Clip("Knockdown_LieLoop", (0, lying), (0.6f, lying.With(("Chest", 3))), (1.2f, lying));
        l.Clip("Knockdown_Lie2Idle", (0, lying), (0.4f, coil), (0.7f, stand));
        // The head points forward on this body, so a positive angle lifts the muzzle.
        var howl = stand.With(("Head", 40), ("Chest", 15), ("ShR", -10), ("ShL", -10), ("Tail", 30));
        l.Clip("Victory", (0, stand), (0.3f, howl), (1.3f, howl), (1.6f, stand));
        l.Clip("Taunt", (0, stand), (0.3f, howl), (0.8f, stand));
        l.Clip("Spawn", (0, lying), (0.5f, coil), (0.8f, howl), (1.2f, stand));
        var dead = lying.With(("Head", -15), ("Hips.y", -0.4f), ("Tail", -40));
        l.Clip("Die", (0, stand), (0.12f, hit), (0.6f, dead), (1f, dead));
    }

    // ------------------------------------------------------------------ slime

    private static void Slime(Library l)
    {
        // An empty pose puts every channel at its base: scale 1 and hips at 0.4.
        var rest = P();
        // Width and height change in opposite directions so the blob seems to keep its volume. The
        // hips drop with the squash and rise with the stretch, which keeps its underside close to
        // the floor.
        var squash = P(("Hips.sx", 0.12f), ("Hips.sy", -0.12f), ("Hips.y", -0.05f));
        var stretch = P(("Hips.sx", -0.1f), ("Hips.sy", 0.14f), ("Hips.y", 0.04f));
        l.Clip("Idle", (0, rest), (0.45f, squash), (0.9f, stretch.With(("Hips.sy", 0.05f))), (1.3f, rest));
        var hop = P(("Hips.sx", -0.15f), ("Hips.sy", 0.2f), ("Hips.y", 0.35f), ("Hips", -10));
        // The cycle starts and ends squashed on the ground and peaks at 0.3 with the hips at 0.75;
        // the stretch on either side gives the take-off and the landing.
        l.Clip("Move", (0, squash), (0.15f, stretch), (0.3f, hop), (0.45f, stretch), (0.6f, squash));
        l.Clip("Attack1", (0, rest), (0.2f, squash.With(("Hips.sx", 0.25f), ("Hips.sy", -0.25f))), (0.32f, hop.With(("Hips.x", 0.45f), ("Hips", -25))), (0.5f, squash), (0.8f, rest));
        l.Clip("JumpUpper", (0, squash), (0.15f, hop), (0.35f, stretch));
        l.Clip("JumpFallLoop", (0, stretch), (0.3f, stretch.With(("Hips.sy", 0.2f))), (0.6f, stretch));
        l.Clip("JumpFall2Idle", (0, squash.With(("Hips.sy", -0.3f))), (0.4f, rest));
        var hit = P(("Hips.sx", 0.2f), ("Hips.sy", -0.18f), ("Hips", 15), ("Hips.x", -0.1f));
        l.Clip("Stagger_Soft", (0, rest), (0.06f, hit), (0.35f, rest));
        l.Clip("Stagger_Hard", (0, rest), (0.06f, hit.With(("Hips.x", -0.3f))), (0.55f, rest));
        l.Clip("Stun", (0, hit), (0.5f, squash), (1f, hit));
        // Spreads to a width of 1.4 and flattens to a height of 0.45; a slime shows lying down by
        // its shape, with no turn of the hips.
        var flat = P(("Hips.sx", 0.4f), ("Hips.sy", -0.55f), ("Hips.y", -0.2f));
        l.Clip("Knockdown_Upper", (0, hit), (0.3f, hop.With(("Hips", 30))));
        l.Clip("Knockdown_FallLoop", (0, hop.With(("Hips", 30))), (0.25f, hop.With(("Hips", 60))), (0.5f, hop.With(("Hips", 30))));
        l.Clip("Knockdown_Fall2Lie", (0, hit), (0.3f, flat));
        l.Clip("Knockdown_LieLoop", (0, flat), (0.6f, flat.With(("Hips.sy", -0.5f))), (1.2f, flat));
        l.Clip("Knockdown_Lie2Idle", (0, flat), (0.4f, stretch), (0.7f, rest));
        l.Clip("Victory", (0, rest), (0.2f, squash), (0.4f, hop), (0.6f, squash), (0.8f, hop), (1.2f, rest));
        // Grows from a tenth of full size, as the offset of -0.9 leaves a scale of 0.1. An offset
        // of -1 would reach 0, and anything below would turn the body inside out.
        l.Clip("Spawn", (0, P(("Hips.sx", -0.9f), ("Hips.sy", -0.9f), ("Hips.y", -0.35f))), (0.5f, stretch), (0.8f, squash), (1f, rest));
        // Melts to a height of 0.15 and a width of 1.7 with the hips at 0.06. The puddle is keyed
        // at 0.7 and 1, so it has stopped moving before the clip ends.
        var gone = P(("Hips.sx", 0.7f), ("Hips.sy", -0.85f), ("Hips.y", -0.34f));
        l.Clip("Die", (0, rest), (0.2f, stretch), (0.7f, gone), (1f, gone));
    }

    // ------------------------------------------------------------------ flyer

    private static void Flyer(Library l)
    {
        // The wings lie on opposite sides of the body, so the same beat needs opposite signs about
        // x: -55 on the right and 55 on the left. Keep the pairs matched when changing them, or
        // one wing will lag.
        var up = P(("ShR.x", -55), ("ShL.x", 55), ("Hips.y", 0.05f), ("HipR", 10), ("HipL", 10));
        var down = P(("ShR.x", 35), ("ShL.x", -35), ("Hips.y", -0.04f), ("HipR", -5), ("HipL", -5));
        // One wingbeat lasts 0.44 here and 0.32 in "Move". The raised-wing pose serves as this
        // family's stand: other clips start from it and return to it.
        l.Clip("Idle", (0, up), (0.22f, down), (0.44f, up));
        var fwdUp = up.With(("Hips", -20), ("Head", 10));
        var fwdDown = down.With(("Hips", -20), ("Head", 10));
        l.Clip("Move", (0, fwdUp), (0.16f, fwdDown), (0.32f, fwdUp));
        var rear = up.With(("Hips", 25), ("Head", -10), ("Hips.x", -0.1f), ("Hips.y", 0.2f));
        // Drops the hips from 1.3 to 1.0 and moves them 0.5 ahead. The head's 30 degrees counter
        // part of the body's -45, so the face stays closer to the target line.
        var dive = down.With(("Hips", -45), ("Head", 30), ("Hips.x", 0.5f), ("Hips.y", -0.3f));
        l.Clip("Attack1", (0, up), (0.2f, rear), (0.34f, dive), (0.5f, dive), (0.8f, up));
        var hit = up.With(("Hips", 30), ("Hips.x", -0.15f), ("Head", -20));
        l.Clip("Stagger_Soft", (0, up), (0.06f, hit), (0.35f, up));
        l.Clip("Stagger_Hard", (0, up), (0.06f, hit.With(("Hips.x", -0.35f))), (0.55f, up));
        var daze = P(("ShR.x", 20), ("ShL.x", -20), ("Hips.y", -0.3f), ("Hips", 20), ("Head", 25));
        l.Clip("Stun", (0, daze), (0.5f, daze.With(("Hips", 10))), (1f, daze));
        // Derived from the hover height so that the hips end at 0.22 whatever that height is; a
        // fixed offset would leave the body floating or sunk if the constant changed.
        var ground = P(("ShR.x", 60), ("ShL.x", -60), ("Hips.y", -FlyerHipHeight + 0.22f), ("Hips", 80), ("Head", -10));
        l.Clip("Knockdown_Upper", (0, hit), (0.3f, hit.With(("Hips", 60), ("Hips.y", 0.2f))));
        l.Clip("Knockdown_FallLoop", (0, hit.With(("Hips", 60))), (0.25f, hit.With(("Hips", 120))), (0.5f, hit.With(("Hips", 60))));
        l.Clip("Knockdown_Fall2Lie", (0, hit), (0.3f, ground));
        l.Clip("Knockdown_LieLoop", (0, ground), (0.4f, ground.With(("ShR.x", 40))), (0.8f, ground));
        // Rises in two stages, with the hips at 0.8 on a downbeat at 0.4 and back at full height
        // by 0.7.
        l.Clip("Knockdown_Lie2Idle", (0, ground), (0.4f, down.With(("Hips.y", -0.5f))), (0.7f, up));
        l.Clip("Victory", (0, up), (0.2f, down.With(("Hips.y", 0.2f))), (0.4f, up.With(("Hips.y", 0.3f))), (0.6f, down), (1f, up));
        l.Clip("Spawn", (0, ground), (0.4f, down.With(("Hips.y", -0.6f))), (0.7f, up.With(("Hips.y", 0.2f))), (1f, up));
        // The fall from the air takes from 0.15 to 0.7, and the repeated ground pose keeps the
        // body still until the end.
        l.Clip("Die", (0, up), (0.15f, hit), (0.7f, ground), (1f, ground));
    }
}
