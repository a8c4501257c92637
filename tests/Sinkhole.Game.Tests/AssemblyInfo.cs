// Each test owns its loop, log, stores and data folder, so tests run in parallel. The few that need a
// process-wide resource sit in the "Process-wide" collection.
