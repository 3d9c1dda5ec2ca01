using System.CommandLine.Invocation;
using Ludo.LoadTest;

// The run starts its own server as a child process of this same program.
if (args is [OwnServer.ChildArgument, var guests, var signUps, var tokenLifetime])
{
    await OwnServer.RunChildAsync(guests, signUps, tokenLifetime);
    return 0;
}
var root = LoadCommandLine.Build(LoadRun.RunAsync);
var parsed = root.Parse(args);
if (parsed.Action is ParseErrorAction error)
{
    error.ShowHelp = false;
}
return await parsed.InvokeAsync();
