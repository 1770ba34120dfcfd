// The service speaks the protocol by the names the game's client gives its records, paths and
// codes (TarvelOnline.RunResult, TarvelOnline.RunsPath), so one name means one thing on both sides.
global using TarvelOnline = Tarvel.TarvelProtocol;
