namespace KV.Combat.Input;

/// <summary>
/// One stored layout of the fight's controls (local positions as x, y, z): the two layout anchors, the dash and jump
/// buttons with their touch boxes, and the active, special and universal slot holders.
/// </summary>
public sealed class InputLayoutConfig
{
    public float[] anchor1 = [0, 0, 0];
    public float[] anchor2 = [0, 0, 0];
    public float[] dashButton = [0, 0, 0];
    public float[] jumpButton = [0, 0, 0];
    public List<float[]> activeSlots = new();
    public float[] specialSlot = [0, 0, 0];
    public List<float[]> universalSlots = new();
    public BoxColliderData dashBox = new();
    public BoxColliderData jumpBox = new();

    public static readonly string[] Paths = ["Config/InputLayout/InputLayout1", "Config/InputLayout/InputLayout2"];

    public static Vector3 Point(float[]? xyz) =>
        xyz is { Length: >= 2 } p ? new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0) : throw new FormatException("A layout position needs x and y");

    /// <summary>Stored layout 1 or 2; none, with an error logged, when it is missing or unreadable.</summary>
    public static InputLayoutConfig? Load(int number)
    {
        var path = Paths[Math.Clamp(number, 1, 2) - 1];
        if (EngineHost.RequireCurrent().Resources.Load<TextAsset>(path) is not { } text)
        {
            Log.Error("Not found input layout: " + path);
            return null;
        }
        try
        {
            var layout = JsonMapper.Default.Deserialize<InputLayoutConfig>(text.Text)
                ?? throw new FormatException("The layout is empty");
            if (layout.dashBox is null || layout.jumpBox is null || layout.activeSlots is null || layout.universalSlots is null)
                throw new FormatException("The layout lacks a touch box or a slot list");
            // Every place is read once here, so a bad one is found before any control moves.
            foreach (var p in new[] { layout.anchor1, layout.anchor2, layout.dashButton, layout.jumpButton, layout.specialSlot,
                         layout.dashBox.center, layout.dashBox.size, layout.jumpBox.center, layout.jumpBox.size }
                         .Concat(layout.activeSlots).Concat(layout.universalSlots))
                Point(p);
            return layout;
        }
        catch (Exception e) when (e is FormatException or JsonMappingException or System.Text.Json.JsonException)
        {
            Log.Error("Input layout " + path + " cannot be read: " + e.Message);
            return null;
        }
    }
}

/// <summary>A touch area as it is saved: its box collider's centre and size.</summary>
public sealed class BoxColliderData
{
    public float[] center = [0, 0, 0];
    public float[] size = [0, 0, 0];

    /// <summary>The saved form of the collider's touch area.</summary>
    public static BoxColliderData From(UIBoxCollider collider) => new()
    {
        center = [collider.Center.X, collider.Center.Y, collider.Center.Z],
        size = [collider.Size.X, collider.Size.Y, collider.Size.Z],
    };

    /// <summary>Gives the collider this touch area.</summary>
    public void ApplyTo(UIBoxCollider collider)
    {
        collider.Center = InputLayoutConfig.Point(center);
        collider.Size = InputLayoutConfig.Point(size);
    }
}

/// <summary>
/// A developer component beside the fight's input view: applies one of the two stored layouts to the controls, so
/// the fight's buttons can be tried in either arrangement. In developer mode F7 applies layout 1 and F8 layout 2.
/// It stores nothing: saving a layout leaves both resources as they are.
/// </summary>
public sealed class SaveInputLayoutTool : Behaviour
{
    public static readonly string[] LayoutPaths = InputLayoutConfig.Paths;

    /// <summary>The layout applied last (1 or 2), none before the first.</summary>
    public int? Applied { get; private set; }

    protected override void Update()
    {
        if (!KV.Dev.DeveloperMode.Enabled || EngineHost.Current is not { } host) return;
        if (host.Input.GetKeyDown(Key.F7)) LoadLayout(1);
        else if (host.Input.GetKeyDown(Key.F8)) LoadLayout(2);
    }

    public void LoadLayout(int number)
    {
        if (Layout(number) is not { } layout) return;
        Load(layout);
        Applied = number;
        Log.Info("Input layout " + number + " applied");
    }

    public void SaveLayout(int number)
    {
        if (Layout(number) is { } layout) Save(layout);
    }

    /// <summary>Saving is not kept: the layouts are shipped resources.</summary>
    public void Save(InputLayoutConfig layout) { }

    private static InputLayoutConfig? Layout(int number) => InputLayoutConfig.Load(number);

    /// <summary>Moves the view's controls to the layout; holders beyond the layout's lists keep their places.</summary>
    public void Load(InputLayoutConfig layout)
    {
        if (GetComponent<Input>() is not { } view) return;
        Place(view.layoutAnchor1, layout.anchor1);
        Place(view.layoutAnchor2, layout.anchor2);
        Place(view.dashButton, layout.dashButton, layout.dashBox);
        Place(view.jumpButton, layout.jumpButton, layout.jumpBox);
        for (var i = 0; i < view.activeSlotHolders.Length && i < layout.activeSlots.Count; i++) Place(view.activeSlotHolders[i], layout.activeSlots[i]);
        Place(view.specialSlotHolder, layout.specialSlot);
        for (var i = 0; i < view.universalSlotHolders.Length && i < layout.universalSlots.Count; i++) Place(view.universalSlotHolders[i], layout.universalSlots[i]);
    }

    private static void Place(GameObject? target, float[] position, BoxColliderData? box = null)
    {
        if (target is null) return;
        target.Transform.LocalPosition = InputLayoutConfig.Point(position);
        if (box is null || target.GetComponent<UIBoxCollider>() is not { } collider) return;
        box.ApplyTo(collider);
    }
}
