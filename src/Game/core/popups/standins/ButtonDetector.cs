using Kelvaron.Engine;
using Kelvaron.Widgets;

namespace KV.Feature.MS;

/// <summary>The click detector of a button object: its handlers run with the clicked object on every click.</summary>
public sealed class ButtonDetector : Behaviour
{
    public readonly List<Action<GameObject>> onClick = new();

    public static ButtonDetector GetOrAdd(GameObject go)
    {
        var d = go.GetComponent<ButtonDetector>();
        if (d is not null) return d;
        d = go.AddComponent<ButtonDetector>();
        UIEventListener.Get(go).OnClick += d.Click;
        return d;
    }

    /// <summary>Run the handlers as a click of the toolkit would.</summary>
    public void Click(GameObject clicked)
    {
        foreach (var handler in onClick.ToArray()) handler(clicked);
    }
}
