/*
 * Passes the arguments on; the number returned becomes the exit code.
 */
using RallyMerge.Desktop;

return DesktopProgram.Run(args);
