/*
 * Reads a text table during compilation and adds C# source built from it. Initialize picks the
 * table out of the additional files and passes its text to ProgressTable.Parse, which returns
 * either a complete table or null with a problem and a line number. A null result becomes a build
 * error and no source; otherwise ProgressCode renders the table into three sources. Parse walks
 * the lines once, checks each field through Field, and holds an open block's parts until Expand
 * turns them into full fields.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Tunnelgeist.Generators;

/// <summary>
/// Turns the progress record's table (an additional file named <c>progressRecord.txt</c>) into code:
/// the record's fields on the class that holds the working copy and on the plain record class, the
/// clearing of the working copy, the copies between the two, the save file's member list with its
/// writing and reading, and the backup's keys with their writing and reading. The table is the one
/// place where the fields are listed; nothing else spells them out.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ProgressRecordGenerator : IIncrementalGenerator
{
    public const string TableFileName = "progressRecord.txt";

    /// <summary>
    /// The three placeholders take the table's path, the line number and the problem text, in the
    /// order Diagnostic.Create passes them. Error severity makes a bad table fail the build.
    /// </summary>
    private static readonly DiagnosticDescriptor BadTable = new(
        id: "TG0001",
        title: "The progress record's table cannot be read",
        messageFormat: "{0}({1}): {2}",
        category: "Tunnelgeist.ProgressRecord",
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var tables = context.AdditionalTextsProvider
            .Where(static file => string.Equals(Path.GetFileName(file.Path), TableFileName, StringComparison.OrdinalIgnoreCase))
            .Select(static (file, cancel) => new AdditionalFileText(file.Path, file.GetText(cancel)?.ToString() ?? string.Empty));

        context.RegisterSourceOutput(tables, static (output, text) =>
        {
            var table = ProgressTable.Parse(text.Content, out var problem, out int line);
            if (table == null)
            {
                // The position travels inside the message because the diagnostic has no source
                // location. Returning here means a bad table yields no generated source at all,
                // not a partial set.
                output.ReportDiagnostic(Diagnostic.Create(BadTable, Location.None, text.Path, line, problem));
                return;
            }

            // Hint names must be unique within a generator. The first two come from class names in
            // the table, while the third is fixed, so this presumes one matching table per
            // compilation.
            output.AddSource(table.WorkingClass + ".ProgressRecord.g.cs", SourceText.From(ProgressCode.Working(table), Encoding.UTF8));
            output.AddSource(table.RecordClass + ".g.cs", SourceText.From(ProgressCode.Record(table), Encoding.UTF8));
            output.AddSource("progressRecord.g.cs", SourceText.From(ProgressCode.Keys(table), Encoding.UTF8));
        });
    }
}

/// <summary>One field of the record: a name, <c>int</c> or <c>bool</c>, an array length (or -1), whether clearing leaves it, what it means.</summary>
internal sealed class ProgressField
{
    public ProgressField(string name, string type, int length, bool kept, string meaning)
    {
        Name = name;
        Type = type;
        Length = length;
        Kept = kept;
        Meaning = meaning;
    }

    public string Name { get; }

    /// <summary>
    /// The element type without brackets: for int[12] this is int and Length is 12.
    /// </summary>
    public string Type { get; }

    public int Length { get; }

    /// <summary>
    /// Field leaves -1 for a plain value and refuses lengths below 1, so the sign of Length alone
    /// tells the two apart.
    /// </summary>
    public bool IsArray => Length >= 0;

    public bool Kept { get; }

    public string Meaning { get; }

    public string CSharpType => IsArray ? Type + "[]" : Type;

    /// <summary>
    /// For an array this names the element's kind. Whatever is not int counts as Boolean, which
    /// relies on Field letting through int and bool alone; a new type must be added in both places.
    /// </summary>
    public string Kind => Type == "int" ? "Int32" : "Boolean";
}

/// <summary>The table, read: the names of the classes and the library, and every field in order, the location blocks spelled out.</summary>
internal sealed class ProgressTable
{
    /// <summary>
    /// Private so that Parse is the way to get a table: an instance has all four names and at least
    /// one field.
    /// </summary>
    private ProgressTable(string ns, string record, string working, string library, List<ProgressField> fields)
    {
        Namespace = ns;
        RecordClass = record;
        WorkingClass = working;
        Library = library;
        Fields = fields;
    }

    public string Namespace { get; }

    public string RecordClass { get; }

    public string WorkingClass { get; }

    public string Library { get; }

    /// <summary>
    /// Names are unique here, and the order is that of the table, with each block expanded where it
    /// stands.
    /// </summary>
    public List<ProgressField> Fields { get; }

    /// <summary>
    /// Reads the table. Lines: <c>namespace N</c>, <c>record C</c>, <c>working C</c>, <c>library L</c>;
    /// fields as <c>name type [kept] [-- meaning]</c> with type <c>int</c>, <c>bool</c>, <c>int[N]</c> or
    /// <c>bool[N]</c>; and <c>blocks p1 p2 …</c> followed by indented parts, each expanded to one field per
    /// prefix, block by block. <c>#</c> starts a comment.
    /// </summary>
    public static ProgressTable? Parse(string text, out string problem, out int lineNumber)
    {
        string? ns = null, record = null, working = null, library = null;
        var fields = new List<ProgressField>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // A non-null list means a blocks line is open. Its parts wait in the list below, since
        // their full names are not known until a prefix is put in front.
        List<string>? prefixes = null;
        var parts = new List<ProgressField>();
        int blocksAt = -1;

        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Set before any check, so that an early return reports the line being read, counted
            // from 1.
            lineNumber = i + 1;
            var raw = lines[i];
            // The comment is cut off first, so a # inside a meaning ends the meaning too. Lines
            // left blank are skipped before the block check below and therefore do not close an
            // open block.
            int hash = raw.IndexOf('#');
            var content = (hash >= 0 ? raw.Substring(0, hash) : raw).TrimEnd();
            if (content.Trim().Length == 0)
            {
                continue;
            }

            bool indented = char.IsWhiteSpace(content[0]);
            var line = content.Trim();
            if (!indented && prefixes != null)
            {
                // The first unindented line closes the block, and must do so before it is read
                // itself: its fields then follow the block's, and a new blocks line can set fresh
                // prefixes.
                if (!Expand(prefixes, parts, fields, names, out problem))
                {
                    return null;
                }

                prefixes = null;
                parts.Clear();
            }

            string meaning = string.Empty;
            int dash = line.IndexOf("--", StringComparison.Ordinal);
            if (dash >= 0)
            {
                meaning = line.Substring(dash + 2).Trim();
                line = line.Substring(0, dash).TrimEnd();
            }

            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (indented)
            {
                if (prefixes == null)
                {
                    problem = "an indented part stands outside a blocks line";
                    return null;
                }

                var part = Field(words, meaning, out problem);
                if (part == null)
                {
                    return null;
                }

                parts.Add(part);
                continue;
            }

            switch (words[0])
            {
                case "namespace": ns = Single(words, out problem); break;
                case "record": record = Single(words, out problem); break;
                case "working": working = Single(words, out problem); break;
                case "library":
                    // Takes the rest of the line instead of one word, so the library's name may
                    // contain spaces.
                    library = line.Substring("library".Length).Trim();
                    problem = library.Length == 0 ? "library needs a name" : string.Empty;
                    break;
                case "blocks":
                    if (words.Length < 2)
                    {
                        problem = "blocks needs at least one location prefix";
                        return null;
                    }

                    prefixes = new List<string>(words);
                    prefixes.RemoveAt(0);
                    blocksAt = lineNumber;
                    problem = string.Empty;
                    break;
                default:
                    var field = Field(words, meaning, out problem);
                    if (field == null)
                    {
                        return null;
                    }

                    // Plain fields and expanded block fields share this set, so a clash between
                    // the two kinds is caught as well.
                    if (!names.Add(field.Name))
                    {
                        problem = $"the field '{field.Name}' appears twice";
                        return null;
                    }

                    fields.Add(field);
                    break;
            }

            // Single reports failure through the problem text, and this check turns it into a
            // failed parse for the header lines.
            if (problem.Length > 0)
            {
                return null;
            }
        }

        // A block that runs to the end of the table has no later line to close it, so it is
        // expanded here, with errors pointing at its blocks line.
        lineNumber = blocksAt < 0 ? lines.Length : blocksAt;
        if (prefixes != null && !Expand(prefixes, parts, fields, names, out problem))
        {
            return null;
        }

        lineNumber = 1;
        if (ns == null || record == null || working == null || library == null)
        {
            problem = "the table needs namespace, record, working and library lines";
            return null;
        }

        if (fields.Count == 0)
        {
            problem = "the table lists no fields";
            return null;
        }

        problem = string.Empty;
        return new ProgressTable(ns, record, working, library, fields);
    }

    private static bool Expand(List<string> prefixes, List<ProgressField> parts, List<ProgressField> fields, HashSet<string> names, out string problem)
    {
        if (parts.Count == 0)
        {
            problem = "a blocks line has no parts under it";
            return false;
        }

        // Prefixes form the outer loop: prefixes a and b with parts X and Y give aX, aY, bX, bY.
        // New ProgressField objects are made, so the caller can clear the parts list afterwards.
        foreach (var prefix in prefixes)
        {
            foreach (var part in parts)
            {
                var name = prefix + part.Name;
                if (!names.Add(name))
                {
                    problem = $"the field '{name}' appears twice";
                    return false;
                }

                fields.Add(new ProgressField(name, part.Type, part.Length, part.Kept, part.Meaning));
            }
        }

        problem = string.Empty;
        return true;
    }

    private static string? Single(string[] words, out string problem)
    {
        if (words.Length != 2)
        {
            problem = $"{words[0]} needs exactly one name";
            return null;
        }

        problem = string.Empty;
        return words[1];
    }

    private static ProgressField? Field(string[] words, string meaning, out string problem)
    {
        // The third word may only be kept, and its presence alone sets the flag passed to the
        // constructor below.
        if (words.Length < 2 || words.Length > 3 || (words.Length == 3 && words[2] != "kept"))
        {
            problem = $"'{string.Join(" ", words)}' is not 'name type [kept]'";
            return null;
        }

        var name = words[0];
        if (!IsIdentifier(name))
        {
            problem = $"'{name}' is not a field name";
            return null;
        }

        var type = words[1];
        int length = -1;
        int open = type.IndexOf('[');
        if (open >= 0)
        {
            // The bracket check must come first: for "int[" the substring length would be -1 and
            // throw. For "int[12]" it takes 2 characters from index 4, giving 12.
            // NumberStyles.None refuses signs, and an empty "int[]" fails to parse.
            if (!type.EndsWith("]", StringComparison.Ordinal)
                || !int.TryParse(type.Substring(open + 1, type.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out length)
                || length <= 0)
            {
                problem = $"'{type}' is not an array type with a length above zero";
                return null;
            }

            type = type.Substring(0, open);
        }

        if (type != "int" && type != "bool")
        {
            problem = $"'{type}' is not int or bool";
            return null;
        }

        problem = string.Empty;
        return new ProgressField(name, type, length, words.Length == 3, meaning);
    }

    private static bool IsIdentifier(string name)
    {
        // The length test guards the index after it. A digit is accepted later in the name but not
        // at its start.
        if (name.Length == 0 || !(char.IsLetter(name[0]) || name[0] == '_'))
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!(char.IsLetterOrDigit(c) || c == '_'))
            {
                return false;
            }
        }

        return true;
    }
}
