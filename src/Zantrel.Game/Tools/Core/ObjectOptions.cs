using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Core;

/// <summary>
/// A tool's options panel: one row for each <see cref="ObjectProperty"/>, made from
/// <see cref="objectPropertyPrefab"/> when the panel is first enabled. Every option is applied
/// when the tool is grabbed, and again whenever it is stepped; each change is written into the
/// state the tool bar handed over, so the choice outlives the tool.
/// </summary>
public sealed class ObjectOptions : Component, IWeaponState
{
    public string objectName = "";

    /// <summary>The row template; it carries an <see cref="ObjectPropertyUI"/>.</summary>
    public SceneObject? objectPropertyPrefab;
    public ObjectProperty[] properties = [];

    /// <summary>The panel's x and y scale at the first <see cref="SetScaleFactor"/>; zero before.</summary>
    [State] public Vector2 initialScale;

    /// <summary>Where changes are written: the tool bar's state after <see cref="LoadState"/>, else a dictionary of its own.</summary>
    [State] public Dictionary<string, string>? optionsState;

    private bool rowsMade;

    protected override void OnEnable()
    {
        if (rowsMade) return;
        rowsMade = true;
        foreach (var p in properties)
        {
            if (objectPropertyPrefab != null)
            {
                var row = Copying.Instantiate(objectPropertyPrefab, Transform);
                row.Name = p.name;
                if (row.Get<ObjectPropertyUI>() is { } ui) ui.property = p;
                row.SetActive(true);
            }
            p.OnPropertyChanged += OnPropertyChanged;
        }
    }

    /// <summary>The tool was taken: every option takes effect.</summary>
    public void OnGrab(SceneObject? parentObj)
    {
        foreach (var p in properties) OnPropertyChanged(p);
    }

    /// <summary>Applies one option to its target and remembers its preset.</summary>
    public void OnPropertyChanged(ObjectProperty p)
    {
        optionsState ??= [];
        p.Execute(Transform.Find(p.path)?.Object);
        p.SaveState(optionsState);
    }

    /// <summary>Scales the panel from the size it had at the first call. The depth scale becomes 0: the panel is flat.</summary>
    public void SetScaleFactor(float scale)
    {
        if (initialScale == Vector2.Zero) initialScale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        Transform.LocalScale = new Vector3(scale * initialScale.X, scale * initialScale.Y, 0f);
    }

    public void SaveState(Dictionary<string, string> dict)
    {
        foreach (var p in properties) p.SaveState(dict);
    }

    public void LoadState(Dictionary<string, string> dict)
    {
        optionsState = dict;
        foreach (var p in properties) p.LoadState(dict);
    }
}
