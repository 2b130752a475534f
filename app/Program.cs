/*
 * Passes the arguments to CommandLine.Run and exits with its result.
 */
using Stickshot.App;

return CommandLine.Run(args);
