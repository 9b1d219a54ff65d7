namespace Snippets.Tutorial;

/// <summary>One tutorial: a key (the asset's name) and its steps, run in order.</summary>
public sealed class TutorialNode
{
    /// <summary>The asset's name, which is the node's key.</summary>
    public string name = "";
    public TutorialStep[] steps = [];

    public TutorialNode() { }

    public TutorialNode(string name, params TutorialStep[] steps)
    {
        this.name = name;
        this.steps = steps;
    }

    public string Key => name ?? "";
    public TutorialStep[] Steps => steps;

    public override string ToString() => "TutorialNode " + Key;
}
