namespace Norvane.Content;

/// <summary>One fault of the content: the file, the field inside it (a JSON path, or empty for the file as a whole) and what is wrong.</summary>
/// <remarks>Its text form is the compiler-error form that build hosts pick up: "file(line,col): error: field: message".</remarks>
public sealed record ContentError(string File, string Field, string Message, long Line = 0, long Column = 0)
{
    public override string ToString()
    {
        var where = Line > 0 ? $"{File}({Line},{Column})" : File;
        return Field.Length > 0 ? $"{where}: error: {Field}: {Message}" : $"{where}: error: {Message}";
    }
}
