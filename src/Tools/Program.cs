/*
 * Finds the commands by reflection and runs the one named by the first argument, passing on the
 * rest. A new IToolCommand class needs only a public parameterless constructor to be listed.
 */
using Tools;

var commands = typeof(IToolCommand).Assembly.GetTypes()
    .Where(t => typeof(IToolCommand).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
    .Select(t => (IToolCommand)Activator.CreateInstance(t)!)
    .OrderBy(c => c.Name)
    .ToList();

if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
{
    Console.WriteLine("puzzlear-tools COMMAND [options]");
    foreach (var c in commands) Console.WriteLine("  " + c.Usage);
    return args.Length == 0 ? 2 : 0;
}

var command = commands.FirstOrDefault(c => c.Name == args[0]);
if (command == null)
{
    Console.Error.WriteLine($"Unknown command '{args[0]}'. Try --help.");
    return 2;
}
return command.Run(args[1..]);
