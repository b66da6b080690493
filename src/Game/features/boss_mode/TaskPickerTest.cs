namespace KV.Feature.BM.Test;

/// <summary>
/// A debug aid for the boss mode's configuration: its "Test" button, 100 × 100 at the screen's top-left corner, reads
/// the shipped boss mode table afresh into a new configuration and runs that configuration's set-up on the same
/// text, then drops it. A broken table shows up as the error it raises. It is on the developer panel only.
/// </summary>
public sealed class TaskPickerTest : Behaviour
{
    public const string ConfigPath = "Config/General/BossModeConfig";
    public const string ButtonLabel = "Test";
    public const int ButtonSize = 100;

    public GameObject? button;

    /// <summary>How many times the button has read the table.</summary>
    public int Presses { get; private set; }

    /// <summary>Puts the aid with its button on a screen-sized root (its centre the screen's centre, in the UI's 1280 × 720 units).</summary>
    public static TaskPickerTest AddTo(GameObject root)
    {
        const float screenWidth = 1280f, screenHeight = 720f;
        ArgumentNullException.ThrowIfNull(root);
        var test = root.AddComponent<TaskPickerTest>();
        var made = KV.Content.Templates.UiKit.Button(root, "btn_taskPickerTest", ButtonLabel, ButtonSize, ButtonSize, 40,
            -screenWidth / 2f + ButtonSize / 2f, screenHeight / 2f - ButtonSize / 2f);
        KV.Content.Templates.UiKit.OnClick(made.GameObject, _ => test.OnPress());
        test.button = made.GameObject;
        return test;
    }

    private void OnPress()
    {
        Presses++;
        Check(Test());
    }

    /// <summary>
    /// Loads the text asset at <see cref="ConfigPath"/>, reads it into a new <see cref="BossModeConfig"/> and runs its
    /// set-up with the same text. An asset there of another kind fails with an invalid cast.
    /// </summary>
    public static BossModeConfig Test(string path = ConfigPath)
    {
        var asset = EngineHost.RequireCurrent().Resources.Load(path, typeof(object));
        var text = asset as string ?? ((TextAsset)asset!).Text;
        var config = JsonMapper.Default.Deserialize<BossModeConfig>(text) ?? new BossModeConfig();
        config.OnLoaded(text);
        return config;
    }

    /// <summary>Takes a configuration and does nothing with it.</summary>
    public static void Check(BossModeConfig config) { }
}
