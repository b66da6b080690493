using KV.C.E;
using KV.Combat.World;
using KV.Core.Gameplay;

namespace KV.Core.Effects;

/// <summary>The game-wide settings of cuttable scenery: the effect a cut plays.</summary>
public sealed class InteractiveEnvironmentConfig
{
    public const string Folder = "Config/Combat/Vfx";
    public const string Name = "InteractiveEnvironment";
    public const string Extension = ".asset";

    /// <summary>The resource path of the cutting-effect template; empty when none is configured.</summary>
    public string grassMowingVfx = "";

    public static string ResourcePath() => Folder + "/" + Name;

    public static string AssetPath() => ResourcePath() + Extension;

    public static void RegisterReader(Kelvaron.Engine.Resources resources) =>
        resources.RegisterTextReader<InteractiveEnvironmentConfig>((_, text) => Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<InteractiveEnvironmentConfig>(text));
}

/// <summary>Turns scenery into something the hero's side and hit shapes can cut.</summary>
public static class GrassMowingSetup
{
    public static void MakeMowable(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var resources = EngineHost.Current?.Resources;
        var config = resources?.Load<InteractiveEnvironmentConfig>(InteractiveEnvironmentConfig.ResourcePath());
        var path = config?.grassMowingVfx ?? "";
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("Grass mowing vfx is not configured properly");
            return;
        }
        var template = resources!.GetTemplate(path);
        if (template is null)
        {
            Log.Error("Cannot load grass mowing vfx at path '" + path + "'");
            return;
        }
        obj.Layer = LayerUtils.ToEngineLayer(GameLayer.InteractiveEnvironment);
        var mowing = obj.GetComponent<Mowing>() ?? obj.AddComponent<Mowing>();
        mowing.mowingVfx = template;
        var box = obj.GetComponent<BoxCollider>() ?? obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1.75f, 0f);
        box.Center = new Vector3(0f, 0.875f, 0f);
    }
}

/// <summary>
/// A tuft that can be cut: a cut hides its mesh and box, plays the cutting effect at its place, and the tuft
/// removes itself a few seconds later. The hero's side cuts it by walking into it; hit shapes call <see cref="Mow"/>.
/// </summary>
public sealed class Mowing : Behaviour, ICollisionHandler, ITriggerHandler
{
    public bool testMow;
    public bool testReset;
    public float destroyDelay = 5f;
    public Template? mowingVfx;
    public float vfxLifetime = 3f;
    public Vector3 vfxOffset;

    private GameObject? vfx;
    private float vfxAge;
    private float mowedAge;
    private bool mowed;

    public bool Mowed => mowed;

    /// <summary>The cutting effect being timed, if any.</summary>
    public GameObject? Effect => vfx;

    public void Mow()
    {
        mowed = true;
        ShowCut();
    }

    private void ShowCut()
    {
        if (mowingVfx is not null)
        {
            vfx = mowingVfx.Instantiate();
            vfx.Transform.Position = Transform.Position + vfxOffset;
        }
        if (GameObject.GetComponent<MeshRenderer>() is { } mesh) mesh.Enabled = false;
        if (GameObject.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    public void OnCollisionEnter(Collision collision) => Touched(collision.GameObject);

    /// <summary>The hero's body is a trigger here, so walking into the tuft arrives as a trigger contact.</summary>
    public void OnTriggerEnter(Collider other) => Touched(other.GameObject);

    private void Touched(GameObject other)
    {
        if (other.GetComponent<Reference>() is not { Entity: { } entity } || entity.Group != TeamGroups.A) return;
        mowed = true;
        ShowCut();
    }

    protected override void Update()
    {
        if (testMow)
        {
            testMow = false;
            Log.Info("Ordered");
            ShowCut();
        }
        if (testReset)
        {
            testReset = false;
            vfxAge = 0f;
            if (vfx is not null) EngineObject.Destroy(vfx);
            vfx = null;
            if (GameObject.GetComponent<MeshRenderer>() is { } mesh) mesh.Enabled = true;
            if (GameObject.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
            return;
        }
        var dt = EngineHost.Current?.Time.DeltaTime ?? 0f;
        if (vfx is not null)
        {
            vfxAge += dt;
            if (vfxAge > vfxLifetime)
            {
                EngineObject.Destroy(vfx);
                vfx = null;
                vfxAge = 0f;
            }
        }
        if (mowed)
        {
            mowedAge += dt;
            if (mowedAge >= destroyDelay) EngineObject.Destroy(GameObject);
        }
    }
}
