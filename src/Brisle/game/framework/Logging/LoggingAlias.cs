// Callers anywhere in the game and the kit write Logging.Logger, Logging.LogLevel and Logging.LogMessage.
global using Logging = Brisle.Utilities.Logging;
