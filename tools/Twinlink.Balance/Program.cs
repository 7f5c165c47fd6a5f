/*
 * Passes the command line straight to BalanceTool.
 */
using Twinlink.Balance;

// The returned value becomes the process exit code.
return BalanceTool.Start(args);
