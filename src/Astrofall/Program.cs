using Astrofall;

// The Windows release is a windowed program: typed in a console, it prints there all the same.
Astrofall.Engine.Hosts.ParentConsole.Attach();
return GameLauncher.Run(args);
