using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace GateRally.Engine.Storage;

// Writing: each change is one statement committed at once, a batch one transaction; a change that meets another
// program's write lock is held in memory and committed, with everything held after it, once the lock is gone.
public sealed partial class PreferenceStore
{
    /// <summary>
    /// What a held change is about: a pref's key, a best run's, a medal's or a last run's course and level, or (player rows) the
    /// best run or medal of the player level whose id is <see cref="Name"/>.
    /// </summary>
    private readonly record struct ChangeKey(string Name, int Level, bool IsBest, bool IsMedal = false, bool IsPlayer = false, bool IsLast = false)
    {
        public override string ToString() =>
            IsPlayer ? (IsBest ? $"best time of player level {Name}" : $"medal of player level {Name}")
            : IsBest ? $"best time of {Name} level {Level}" : IsMedal ? $"medal of {Name} level {Level}" :
            IsLast ? $"last run of {Name} level {Level}" : $"\"{Name}\"";

        /// <summary>A change of a table beside prefs, which the file may be unable to take.</summary>
        public bool IsRow => IsBest || IsMedal || IsPlayer || IsLast;
    }

    /// <summary>A held change: the pref's new entry (null deletes it), the best run, or the medal's rank.</summary>
    private readonly record struct Change(Entry? Pref, BestRun? Best, int Medal = 0);

    private sealed partial class FileWriter : IDisposable
    {
        // The wrapper library retries a busy statement for its command timeout, sleeping between tries, which
        // stalls a frame for seconds. These statements run on the raw handle, where busy returns at once.
        private const int SqliteOk = 0;
        private const int SqliteBusy = 5;
        private const int SqliteLocked = 6;
        private const int SqliteDone = 101;

        /// <summary>How long closing waits for another program's lock before giving up on held changes.</summary>
        private const int ExitWaitMilliseconds = 250;

        private const string BestUpsertSql =
            "INSERT INTO best_times (course, level, seconds, replay) VALUES (?1, ?2, ?3, ?4) " +
            "ON CONFLICT (course, level) DO UPDATE SET seconds = excluded.seconds, replay = excluded.replay";

        private readonly SqliteConnection connection;
        private readonly sqlite3 db;
        private readonly sqlite3_stmt setInt;
        private readonly sqlite3_stmt setText;
        private readonly sqlite3_stmt delete;
        private bool writesBests;
        private sqlite3_stmt? setBest;
        private bool writesMedals;
        private sqlite3_stmt? setMedal;
        private bool writesPlayers;
        private sqlite3_stmt? setPlayerBest;
        private sqlite3_stmt? setPlayerMedal;
        private bool writesLastRuns;
        private sqlite3_stmt? setLast;
        private readonly sqlite3_stmt begin;
        private readonly sqlite3_stmt commit;
        private readonly sqlite3_stmt rollback;
        private readonly string path;
        private readonly GameLog log;

        // Held changes by key, in the order they were made; a null entry deletes. Only the last change of a key
        // matters, and they are committed in one transaction, so a key written again simply moves to the end.
        private readonly OrderedDictionary<ChangeKey, Change> pending = new();

        // The open batch's changes, in order, committed together at its end (see PreferenceStore.Batch).
        private readonly OrderedDictionary<ChangeKey, Change> batch = new();
        private bool batching;

        // Failed writes since the last one that worked; the first failure is logged, the rest only counted,
        // because a per-frame writer would otherwise flood the log.
        private int failedWrites;

        // Schema work another program's lock kept from being done at open; null once done. Until then every
        // change is held, and each retry tries this first, in the same way.
        private UnfinishedSchema? unfinished;

        public FileWriter(SqliteConnection connection, string path, GameLog log, bool writesBests, UnfinishedSchema? unfinished,
                          bool writesMedals, bool writesPlayers, bool writesLastRuns)
        {
            this.writesMedals = writesMedals;
            this.writesPlayers = writesPlayers;
            this.writesLastRuns = writesLastRuns;
            this.connection = connection;
            this.path = path;
            this.log = log;
            this.writesBests = writesBests;
            this.unfinished = unfinished;
            db = connection.Handle!;
            // No busy handler: a locked file must answer at once, never hold up the frame.
            raw.sqlite3_busy_timeout(db, 0);
            setInt = Prepare("INSERT INTO prefs (key, int_value, text_value) VALUES (?1, ?2, NULL) " +
                             "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL");
            setText = Prepare("INSERT INTO prefs (key, int_value, text_value) VALUES (?1, NULL, ?2) " +
                              "ON CONFLICT (key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value");
            delete = Prepare("DELETE FROM prefs WHERE key = ?1");
            // The best_times table may be among the unfinished work; its statement waits for it.
            if (writesBests && unfinished is null)
                setBest = Prepare(BestUpsertSql);
            if (writesMedals && unfinished is null)
                setMedal = Prepare(MedalUpsertSql);
            if (writesPlayers && unfinished is null)
                PreparePlayerStatements();
            if (writesLastRuns && unfinished is null)
                setLast = Prepare(LastRunUpsertSql);
            begin = Prepare("BEGIN IMMEDIATE");
            commit = Prepare("COMMIT");
            rollback = Prepare("ROLLBACK");
        }

        public int PendingCount => pending.Count;

        /// <summary>Changes are held, or the tables are not finished: a retry has work to do.</summary>
        public bool Holding => pending.Count > 0 || unfinished is not null;

        public sqlite3 Handle => db;

        /// <summary>Once a write has failed, memory may hold values the file lacks, so unchanged writes are no longer skipped.</summary>
        public bool FileMayLag { get; private set; }

        public void Save(string key, Entry? value) => Save(new ChangeKey(key, 0, false), new Change(value, null));

        /// <summary>A best run; left out of the file when its table cannot take it (it stays in memory).</summary>
        public void SaveBest(string course, int level, BestRun best)
        {
            if (writesBests)
                Save(new ChangeKey(course, level, true), new Change(null, best));
        }

        /// <summary>A medal; left out of the file when its table cannot take it (it stays in memory).</summary>
        public void SaveMedal(string course, int level, int rank)
        {
            if (writesMedals)
                Save(new ChangeKey(course, level, false, IsMedal: true), new Change(null, null, rank));
        }

        /// <summary>A player level's best run; left out of the file when its table cannot take it (it stays in memory).</summary>
        public void SavePlayerBest(string levelId, BestRun best)
        {
            if (writesPlayers)
                Save(new ChangeKey(levelId, 0, true, IsPlayer: true), new Change(null, best));
        }

        /// <summary>A player level's medal; left out of the file when its table cannot take it.</summary>
        public void SavePlayerMedal(string levelId, int rank)
        {
            if (writesPlayers)
                Save(new ChangeKey(levelId, 0, false, IsMedal: true, IsPlayer: true), new Change(null, null, rank));
        }

        private void PreparePlayerStatements()
        {
            setPlayerBest = Prepare(PlayerBestUpsertSql);
            setPlayerMedal = Prepare(PlayerMedalUpsertSql);
        }

        /// <summary>A level's last finished run; left out of the file when its table cannot take it (it stays in memory).</summary>
        public void SaveLast(string course, int level, BestRun last)
        {
            if (writesLastRuns)
                Save(new ChangeKey(course, level, false, IsLast: true), new Change(null, last));
        }

        /// <summary>From here to <see cref="EndBatch"/>, changes are gathered to be committed together.</summary>
        public void BeginBatch()
        {
            batch.Clear();
            batching = true;
        }

        /// <summary>
        /// Commits the gathered changes in one transaction, or holds all of them when another program has the
        /// lock, so the file never sees part of a batch; <paramref name="commit"/> false drops them.
        /// </summary>
        public void EndBatch(bool commit)
        {
            batching = false;
            if (!commit || batch.Count == 0)
            {
                batch.Clear();
                return;
            }

            if (batch.Count == 1)
            {
                // One statement is a transaction of its own (a count-up's coin): no need for three.
                var (only, value) = batch.GetAt(0);
                batch.Clear();
                Save(only, value);
                return;
            }

            if (Holding)
            {
                // Behind held changes: those and this batch go into the file in one later transaction.
                foreach (var (key, value) in batch)
                {
                    pending.Remove(key);
                    pending.Add(key, value);
                }
                batch.Clear();
                TryCommitPending();
                return;
            }

            var rc = CommitTogether(batch, out var message);
            if (rc == SqliteDone)
                NoteSuccess();
            else if (IsBusy(rc))
            {
                foreach (var (key, value) in batch)
                    pending.Add(key, value);
                NoteLocked();
            }
            else
                NoteFailure(batch.GetAt(0).Key, rc, message);
            batch.Clear();
        }

        private void Save(ChangeKey key, Change value)
        {
            if (batching)
            {
                batch.Remove(key);
                batch.Add(key, value);
                return;
            }

            if (Holding)
            {
                // Behind held changes: join the queue so the file never sees a later change before an earlier one.
                pending.Remove(key);
                pending.Add(key, value);
                TryCommitPending();
                return;
            }

            var rc = Apply(key, value);
            if (rc == SqliteDone)
            {
                NoteSuccess();
                return;
            }

            if (IsBusy(rc))
            {
                pending.Add(key, value);
                NoteLocked();
                return;
            }

            NoteFailure(key, rc);
        }

        /// <summary>Commits every held change in one transaction if the lock is free now; false when it is not.</summary>
        public bool TryCommitPending()
        {
            if (unfinished is not null && !TryFinishSchema())
                return false;
            if (pending.Count == 0)
                return true;

            var rc = CommitTogether(pending, out var message);
            if (IsBusy(rc))
                return false;
            if (rc != SqliteDone)
            {
                // Not a lock but a real failure (full disk, I/O): retrying every frame would not help.
                NoteFailure(pending.Count > 0 ? pending.GetAt(0).Key : new ChangeKey("", 0, false), rc, message);
                pending.Clear();
                return false;
            }

            log.Write($"progress store {path} is free again; saved the {pending.Count} change(s) held meanwhile");
            pending.Clear();
            NoteSuccess();
            return true;
        }

        /// <summary>
        /// The schema work left from the open, if the lock is free now: false while it is not; true once done, or
        /// once given up (logged) so that the held prefs can still be saved.
        /// </summary>
        private bool TryFinishSchema()
        {
            var work = unfinished!;
            int rc;
            if (work.SwitchToWal)
            {
                // Not inside a transaction: SQLite changes the journal only between them.
                rc = raw.sqlite3_exec(db, "PRAGMA journal_mode = WAL");
                if (IsBusy(rc))
                    return false;
                work = unfinished = work with { SwitchToWal = false };
            }

            rc = Step(begin);
            if (IsBusy(rc))
                return false;
            var begun = rc == SqliteDone;
            foreach (var sql in work.Statements)
            {
                if (rc is SqliteDone or SqliteOk)
                    rc = raw.sqlite3_exec(db, sql);
            }
            if (rc is SqliteDone or SqliteOk)
                rc = Step(commit);
            if (rc != SqliteDone)
            {
                var message = ErrorMessage();
                if (begun)
                    Step(rollback);
                if (IsBusy(rc))
                    return false;
                // The tables cannot be finished (a name taken by a tool's own index, a full disk): best runs, whose
                // table may be missing, last for this run; the held prefs are still tried, and report their own failure.
                unfinished = null;
                writesBests = false;
                writesMedals = false;
                writesPlayers = false;
                writesLastRuns = false;
                log.Write($"progress store {path}: its tables could not be finished: {message} (code {rc}); " +
                          "best times last for this run only");
                foreach (var key in pending.Keys.Where(k => k.IsRow).ToList())
                    pending.Remove(key);
                return true;
            }

            unfinished = null;
            if (writesBests)
                setBest = Prepare(BestUpsertSql);
            if (writesMedals)
                setMedal = Prepare(MedalUpsertSql);
            if (writesPlayers)
                PreparePlayerStatements();
            if (writesLastRuns)
                setLast = Prepare(LastRunUpsertSql);
            log.Write($"progress store {path}: the other program let go; its tables are finished");
            return true;
        }

        /// <summary>
        /// One transaction of all <paramref name="changes"/>: SQLite's result code, done when all were committed;
        /// on anything else none were, and <paramref name="message"/> says why.
        /// </summary>
        private int CommitTogether(OrderedDictionary<ChangeKey, Change> changes, out string? message)
        {
            message = null;
            var rc = Step(begin);
            if (rc != SqliteDone)
            {
                message = ErrorMessage();
                return rc;
            }

            foreach (var (key, value) in changes)
            {
                rc = Apply(key, value);
                if (rc != SqliteDone)
                    break;
            }

            if (rc == SqliteDone)
                rc = Step(commit);
            if (rc != SqliteDone)
            {
                message = ErrorMessage();
                Step(rollback);
            }
            return rc;
        }

        public void Dispose()
        {
            if (pending.Count > 0)
            {
                raw.sqlite3_busy_timeout(db, ExitWaitMilliseconds);
                if (!TryCommitPending() && pending.Count > 0)
                    log.Write($"progress store {path} is still locked by another program at exit; " +
                              $"{pending.Count} change(s) not saved: {string.Join(", ", pending.Keys)}");
            }

            setInt.Dispose();
            setText.Dispose();
            delete.Dispose();
            begin.Dispose();
            commit.Dispose();
            rollback.Dispose();
            setBest?.Dispose();
            setMedal?.Dispose();
            setPlayerBest?.Dispose();
            setPlayerMedal?.Dispose();
            setLast?.Dispose();
            // Closing the last connection checkpoints the WAL into the main file and removes the side files.
            connection.Dispose();
        }

        private int Apply(ChangeKey change, Change value)
        {
            if (change.IsPlayer)
                return change.IsBest ? ApplyPlayerBest(change.Name, value.Best!) : ApplyPlayerMedal(change.Name, value.Medal);
            if (change.IsBest)
                return ApplyRun(setBest!, change, value.Best!);
            if (change.IsMedal)
                return ApplyMedal(change, value.Medal);
            if (change.IsLast)
                return ApplyRun(setLast!, change, value.Best!);
            var key = change.Name;
            sqlite3_stmt statement;
            if (value.Pref is not { } entry)
            {
                statement = delete;
                raw.sqlite3_bind_text(statement, 1, key);
            }
            else if (entry.Text is { } text)
            {
                statement = setText;
                raw.sqlite3_bind_text(statement, 1, key);
                raw.sqlite3_bind_text(statement, 2, text);
            }
            else
            {
                statement = setInt;
                raw.sqlite3_bind_text(statement, 1, key);
                raw.sqlite3_bind_int(statement, 2, entry.Int);
            }

            return Step(statement);
        }

        private static int Step(sqlite3_stmt statement)
        {
            var rc = raw.sqlite3_step(statement);
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
            return rc;
        }

        private static bool IsBusy(int rc) => (rc & 0xFF) is SqliteBusy or SqliteLocked;

        private void NoteSuccess()
        {
            if (failedWrites == 0)
                return;
            log.Write($"progress store {path}: writes work again after {failedWrites} failed");
            failedWrites = 0;
        }

        private void NoteFailure(ChangeKey key, int rc, string? message = null)
        {
            // The game has no error path for a store write; keep the value in memory for this run and report.
            FileMayLag = true;
            if (failedWrites++ == 0)
                log.Write($"progress store {path}: write of {(key.IsRow ? "" : "key ")}{key} failed, value kept for this run only: " +
                          $"{message ?? ErrorMessage()} (code {rc})");
        }

        private void NoteLocked() =>
            log.Write($"progress store {path} is locked by another program; changes are kept in memory " +
                      "and saved once it lets go");

        private string ErrorMessage() => raw.sqlite3_errmsg(db).utf8_to_string() ?? "unknown error";

        private sqlite3_stmt Prepare(string sql)
        {
            var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
            if (rc != SqliteOk)
                throw new SqliteException($"SQLite Error {rc}: '{ErrorMessage()}'.", rc);
            return statement;
        }
    }
}
