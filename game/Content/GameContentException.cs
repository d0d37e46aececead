namespace DeepMine.Content;

/// <summary>A data file that is missing or malformed; the message names the file and the field.</summary>
public sealed class GameContentException : Exception
{
    public GameContentException(string file, string field, string problem)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: field \"{field}\" {problem}")
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }
}

/// <summary>The level asked for on the command line is not the level of the stored save.</summary>
public sealed class SavedLevelException(string message) : Exception(message);
