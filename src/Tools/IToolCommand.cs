namespace Tools;

/// <summary>One sub-command of puzzlear-tools; found by reflection, so adding one needs no registration.</summary>
public interface IToolCommand
{
    /// <summary>The word after "puzzlear-tools".</summary>
    string Name { get; }

    /// <summary>One usage line, for --help.</summary>
    string Usage { get; }

    /// <summary>Runs with the arguments after the name; returns the exit code.</summary>
    int Run(string[] args);
}
