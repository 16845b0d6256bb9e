/*
 * Passes the command line to BenchMain and exits with its result.
 */
using IronRails.Bench;

return BenchMain.Run(args);
