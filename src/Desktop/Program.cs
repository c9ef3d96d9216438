/*
 * Hands the command-line arguments to GameLauncher.Run, whose result becomes the process exit
 * code.
 */
using Ironshift.Desktop;

return GameLauncher.Run(args);
