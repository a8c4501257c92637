using System.Reflection;
using Sinkhole.Bench;

// Benchmarks are classes implementing IBenchmark; each prints "NAME: VALUE UNIT" lines.
var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();

string name = args.Length > 0 ? args[0] : "all";
var chosen = name == "all" ? all : all.Where(b => b.Name == name).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", all.Select(b => b.Name))}, all");
    return 2;
}
#if DEBUG
Console.Error.WriteLine("warning: a Debug build; run with -c Release for real figures");
#endif
foreach (var b in chosen)
{
    try { b.Run(args.Skip(1).ToArray()); }
    catch (Exception ex) { Console.Error.WriteLine($"{b.Name}: failed: {ex.Message}"); return 1; }
}
return 0;
