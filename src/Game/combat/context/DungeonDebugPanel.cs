using System.Text;
using KV.Combat.Damage;
using KV.Combat.Input;
using KV.Combat.World;
using KV.Content.Templates;
using KV.Movement;

namespace KV.Combat.CC;

/// <summary>
/// The fight's debug panel: what the observed character is doing (velocity, state path, playing animations, skills,
/// modifiers with their time left, playing sounds, who has hurt it how much), the scene's clock, an Export button for
/// the received-damage report and a Restart button. Its toggle shows the "Debug" part and is itself shown only while
/// the debug tools are on. The labels are found by name under the panel's root, so a panel laid out otherwise binds
/// the same way.
/// </summary>
public sealed class DungeonDebugPanel
{
    public const string RootName = "DungeonDebugPanel";
    public const string ToggleName = "DebugUiToggle";
    public const string DebugName = "Debug";
    public const string RestartName = "Restart";

    private readonly StringBuilder _text = new();
    private string _lastState = string.Empty;

    public UILabel? velocityX, velocityY, stateMachine, animations, time, hitCount, skills, modifiers, sound, receivedDamage;
    public GameObject? exportButton;

    /// <summary>Lays the panel out under <paramref name="parent"/>: its toggle, the "Debug" part (off) with its labels, and Restart.</summary>
    public static (GameObject Root, GameObject Toggle, GameObject Debug) Build(GameObject parent)
    {
        var root = UiKit.Child(parent, RootName, -420, 60);
        UiKit.Panel(root, 60);
        var toggle = UiKit.Button(root, ToggleName, "Debug", 110, 40, 3, 0, 150).GameObject;
        var debug = UiKit.Child(root, DebugName);
        UiKit.Sprite(debug, "bg", "bg_popup_frame", 400, 280, 0);
        Line(debug, "VelocityValueX", -130, 110, 120);
        Line(debug, "VelocityValueY", 0, 110, 120);
        Line(debug, "Time", 130, 110, 120);
        Line(debug, "HeroStateMachine", 0, 84, 380);
        Line(debug, "AnimationValue", 0, 58, 380);
        var hits = UiKit.Child(debug, "HitCount", -150, 28);
        UiKit.Label(hits, "Count", "0", TextSizes.Body, 2, 0, 0, 80, 28, UIStyle.Accent);
        Line(UiKit.Child(debug, "SkillUI", 40, 28), "Value", 0, 0, 300);
        Line(UiKit.Child(debug, "Modifier", 0, -4), "Value", 0, 0, 380, 40);
        Line(UiKit.Child(debug, "Sound", 0, -44), "Value", 0, 0, 380, 40);
        var damage = UiKit.Child(debug, "ReceivedDmg", 0, -90);
        Line(damage, "Value", -50, 0, 280, 50);
        UiKit.Button(damage, "Export", "Export", 90, 36, 3, 150, 0);
        UiKit.Button(debug, RestartName, "Restart", 110, 36, 3, 0, -126);
        debug.SetActive(false);
        return (root, toggle, debug);
    }

    private static void Line(GameObject parent, string name, float x, float y, int width, int height = 24)
    {
        var label = UiKit.Label(parent, name, "", TextSizes.Small, 2, x, y, width, height);
        label.Overflow = UILabelOverflow.ShrinkContent;
    }

    /// <summary>Takes the panel's labels and its Export button by their names under <paramref name="root"/>.</summary>
    public void Bind(GameObject root)
    {
        velocityX = Find(root, "VelocityValueX");
        velocityY = Find(root, "VelocityValueY");
        stateMachine = Find(root, "HeroStateMachine");
        animations = Find(root, "AnimationValue");
        time = Find(root, "Time");
        hitCount = ValueOf(root, "HitCount", "Count");
        if (hitCount is not null) hitCount.Text = "0";
        skills = ValueOf(root, "SkillUI", "Value");
        modifiers = ValueOf(root, "Modifier", "Value");
        sound = ValueOf(root, "Sound", "Value");
        receivedDamage = ValueOf(root, "ReceivedDmg", "Value");
        exportButton = KV.Core.Gameplay.TransformUtils.FindDeep(root.Transform, "ReceivedDmg")?.Find("Export")?.GameObject;
    }

    private static UILabel? Find(GameObject root, string name) =>
        KV.Core.Gameplay.TransformUtils.FindDeep(root.Transform, name)?.GameObject.GetComponent<UILabel>();

    private static UILabel? ValueOf(GameObject root, string holder, string child) =>
        KV.Core.Gameplay.TransformUtils.FindDeep(root.Transform, holder)?.Find(child)?.GameObject.GetComponent<UILabel>();

    /// <summary>Shows what <paramref name="observed"/> is doing; nothing for an entity that is not an active creature.</summary>
    public void Refresh(Entity? observed, float secondsSinceLoad)
    {
        if (observed is not { IsEnabled: true, IsRemoved: false } || observed.GetComponent<EntityTypeComponent>()?.Type != EntityType.Creature) return;
        var inv = CultureInfo.InvariantCulture;
        if (velocityX is not null && velocityY is not null && observed.GetComponent<CharacterMovement>() is { } movement)
        {
            velocityX.Text = movement.Velocity.X.ToString("0.000", inv);
            velocityY.Text = movement.Velocity.Y.ToString("0.000", inv);
        }
        if (HeroEntityParts.Controller(observed)?.HeroStateMachine is { } machine && machine.CurrentStateName() != _lastState)
        {
            _lastState = machine.CurrentStateName();
            var stack = machine.StackDescription();
            if (stateMachine is not null) stateMachine.Text = TextMarkup.Escape(stack.Length > 0 ? stack : _lastState + ", ");
        }
        if (animations is not null && observed.GetComponent<KV.Combat.Animations.AnimationHolder>()?.Animation is { } animation)
            animations.Text = string.Join(", ", animation.States.Where(s => s.Enabled).Select(s => s.Name));
        if (time is not null) time.Text = secondsSinceLoad.ToString("0.00", inv);
        if (HeroEntityParts.Character(observed) is { } character)
        {
            if (skills is not null)
            {
                _text.Clear();
                for (var i = 0; i < character.OngoingSkillCount; i++)
                    _text.Append(i == 0 ? "" : ", ").Append(character.OngoingSkillIdAt(i).Text);
                skills.Text = _text.ToString();
            }
            if (modifiers is not null) modifiers.Text = TextMarkup.Escape(ModifierLines(character));
        }
        if (sound is not null)
        {
            _text.Clear();
            if (KV.Feature.SFX.SoundController.Instance is { } controller)
            {
                foreach (var source in controller.GetAllSources())
                {
                    if (!source.Enabled || !source.IsPlaying || source.Clip is not { } clip) continue;
                    // A clip that has played to its end is being let go this frame: the panel waits for the next one.
                    if (source.Time >= clip.Length) return;
                    _text.Append(clip.Name).Append("|volume: ").Append(source.Volume.ToString(inv)).Append('\n');
                }
            }
            sound.Text = _text.ToString();
        }
        if (receivedDamage is not null && observed.GetComponent<ReceivedDamageReport>() is { } report)
            receivedDamage.Text = ReceivedDamageLines(report);
    }

    /// <summary>One line per modifier: its name, and its first timed lifetime's seconds left as "(2.5)".</summary>
    public static string ModifierLines(SkillCharacter character)
    {
        var text = new StringBuilder();
        var first = true;
        foreach (var modifier in character.GetModifiers())
        {
            if (!first) text.Append('\n');
            first = false;
            text.Append(modifier.Describe());
            foreach (var lifetime in modifier.GetLifetimes())
            {
                if (lifetime is not KV.Skills.Modifiers.DurationLifetime duration) continue;
                text.Append(string.Format(CultureInfo.InvariantCulture, "({0:0.#})", duration.GetRemaining()));
                break;
            }
        }
        return text.ToString();
    }

    /// <summary>One line per attacker: "id : skill;skill; : damage : share%".</summary>
    public static string ReceivedDamageLines(ReceivedDamageReport report)
    {
        var text = new StringBuilder();
        foreach (var attacker in report.attackers)
        {
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0} : {1} : {2} : {3}%", attacker.attacker.Text,
                string.Concat(attacker.skills.Select(s => s.skillId.Text + ";")), attacker.total, (attacker.share * 100f).ToString("0.#", CultureInfo.InvariantCulture)));
            text.Append('\n');
        }
        return text.ToString();
    }
}
