/*
 * Passes the command-line arguments to GameLauncher.Run and returns its result as the exit code.
 */
using Astrofall;

return GameLauncher.Run(args);
