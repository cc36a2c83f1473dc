namespace BController;

/// <summary>A named parameter of a behaviour graph.</summary>
public class BehaviourControllerParameter
{
    public string Name { get; set; } = "";
}
