/// <summary>A component told about pause and resume by the scene's <see cref="IPausebleCore"/>.</summary>
public interface IPausebale
{
    void OnPauseOn();
    void OnPauseOff();

    /// <summary>Hands over the core that will call this component.</summary>
    void Init(IPausebleCore pausebleCore);
}

/// <summary>What pauses and resumes the scene's pausable components.</summary>
public interface IPausebleCore
{
    void CallPauseOn();
    void CallPauseOff();
    void Add(IPausebale pausebale);
    void Remove(IPausebale pausebale);
}
