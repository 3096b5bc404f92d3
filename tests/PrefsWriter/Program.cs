using System.Globalization;
using Ridgehaul.Engine;

// Usage: PrefsWriter <file> [<round>]   or   PrefsWriter --outbox <file>
// With --outbox it adds items "item-N" to a durable queue in <file> in an endless loop, printing
// "> item-N" before and "ok" after each Add (the queue holds at most 100 000).
// Opens the preference store in <file> and changes it in an endless loop (values differ per round, so a
// second run over the same file really writes). Before each change it prints
// the change ("> int <key> <value>", "> float <key> <bits as hex>", "> string <key> <value>",
// "> delete <key>"), and "ok" once the call has returned. Keys and string values never contain spaces.
// A parent kills it at some moment and checks that every change followed by "ok" is in the file.

if (args.Length == 2 && args[0] == "--outbox")
{
    using var queue = Outbox.Open(args[1], 100_000);
    if (queue.FilePath is null)
    {
        Console.Error.WriteLine($"the queue in {args[1]} is not backed by a file");
        return 1;
    }
    var said = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true, NewLine = "\n" };
    for (var n = queue.Count; ; n++)
    {
        said.WriteLine($"> item-{n}");
        queue.Add($"item-{n}");
        said.WriteLine("ok");
    }
}

if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: PrefsWriter <file> [<round>]");
    return 2;
}
var round = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;

using var store = PreferenceStore.Open(args[0]);
if (store.FilePath is null)
{
    Console.Error.WriteLine($"the store in {args[0]} is not backed by a file");
    return 1;
}

var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true, NewLine = "\n" };
var inv = CultureInfo.InvariantCulture;
for (var i = 0; ; i++)
{
    var cycle = i / 5;
    var number = cycle * 7919 - 50000 + round * 13;
    var text = $"v{cycle}.{round}-ñ-✓-{new string('x', cycle % 300)}";
    switch (i % 5)
    {
        case 0:
            output.WriteLine($"> int int.{cycle} {number.ToString(inv)}");
            store.SetInt($"int.{cycle}", number);
            break;
        case 1:
            // Walk through bit patterns, NaNs and subnormals included.
            var bits = unchecked((int)((uint)cycle * 2654435761u)) ^ round;
            output.WriteLine($"> float float.{cycle} {bits.ToString("x8", inv)}");
            store.SetFloat($"float.{cycle}", BitConverter.Int32BitsToSingle(bits));
            break;
        case 2:
            output.WriteLine($"> string string.{cycle} {text}");
            store.SetString($"string.{cycle}", text);
            break;
        case 3:
            // One key rewritten over and over, switching type.
            if (cycle % 2 == 0)
            {
                output.WriteLine($"> int shared {number.ToString(inv)}");
                store.SetInt("shared", number);
            }
            else
            {
                output.WriteLine($"> string shared {text}");
                store.SetString("shared", text);
            }
            break;
        default:
            output.WriteLine($"> delete int.{cycle - 1}");
            store.DeleteKey($"int.{cycle - 1}");
            break;
    }
    output.WriteLine("ok");
}
