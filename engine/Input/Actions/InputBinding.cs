namespace Drift.Engine.Input.Actions;

/// <summary>
/// One binding of an action: a control path ("&lt;Keyboard&gt;/w", "&lt;Gamepad&gt;/leftStick/x"), or a composite
/// ("1DAxis" with parts "negative"/"positive", "2DVector" with parts "up"/"down"/"left"/"right") followed by its parts.
/// An override path, when set, replaces the path until removed.
/// </summary>
public sealed class InputBinding
{
    private string path = "";
    private string? overridePath;

    public InputBinding(string path, string name = "", Guid id = default)
    {
        Path = path;
        Name = name;
        Id = id;
    }

    private string name = "";

    /// <summary>Part name inside a composite ("positive", "up", ...), or a composite's own name; empty otherwise.</summary>
    public string Name
    {
        get => name;
        set
        {
            name = value ?? "";
            Part = name.ToLowerInvariant() switch
            {
                "positive" => CompositePart.Positive,
                "negative" => CompositePart.Negative,
                "up" => CompositePart.Up,
                "down" => CompositePart.Down,
                "left" => CompositePart.Left,
                "right" => CompositePart.Right,
                _ => CompositePart.None,
            };
        }
    }

    internal CompositePart Part { get; private set; }
    public Guid Id { get; set; }
    public string Interactions { get; set; } = "";
    public string Processors { get; set; } = "";
    /// <summary>Control-scheme groups ("Keyboard;Gamepad"), kept as data.</summary>
    public string Groups { get; set; } = "";
    public bool IsComposite { get; set; }
    public bool IsPartOfComposite { get; set; }

    /// <summary>The owning action's name.</summary>
    public string Action { get; internal set; } = "";

    public string Path
    {
        get => path;
        set
        {
            path = value ?? "";
            Reparse();
        }
    }

    /// <summary>Replacing path, or null for none.</summary>
    public string? OverridePath
    {
        get => overridePath;
        set
        {
            overridePath = value;
            Reparse();
        }
    }

    public bool HasOverride => overridePath != null;

    /// <summary>The path in use: the override when present, else the path.</summary>
    public string EffectivePath => overridePath ?? path;

    internal ControlRef Control { get; private set; }

    private void Reparse() => Control = IsComposite ? default : InputControlPath.Parse(EffectivePath);

    internal void MarkComposite()
    {
        IsComposite = true;
        Control = default;
    }

    public override string ToString() => IsComposite ? $"{Name}:{Path}" : string.IsNullOrEmpty(Name) ? EffectivePath : $"{Name}:{EffectivePath}";
}

internal enum CompositePart { None, Positive, Negative, Up, Down, Left, Right }
