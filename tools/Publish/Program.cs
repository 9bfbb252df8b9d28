/*
 * Hands the arguments and console streams to PublishCommandLine.Run and exits with its code.
 */
using Dogfight.Publish;

return PublishCommandLine.Run(args, Console.Out, Console.Error);
