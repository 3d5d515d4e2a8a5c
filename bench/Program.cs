/*
 * Finds the concrete IBenchmark types in this assembly by reflection, creates one of each through
 * its parameterless constructor, and runs the one named by the first argument, or the whole list
 * in ordinal name order for "all". The exit code is 2 for an unknown name and 0 otherwise, unless
 * a run throws.
 */
using System.Reflection;

namespace Bench;

/// <summary>A benchmark: a name to pick it by and a run that prints its figures.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- <name>|all [options]");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-18} {b.Description}");
            return 0;
        }
        var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine($"unknown benchmark '{args[0]}'"); return 2; }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            // Drops the name, so a benchmark's options start at index 0.
            b.Run(args[1..]);
        }
        return 0;
    }
}
