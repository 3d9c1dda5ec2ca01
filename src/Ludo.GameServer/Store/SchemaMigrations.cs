/*
 * Defines the SQLite tables, indexes and triggers behind accounts, tokens, coins, hands and
 * sign-in links, as SQL scripts that build on one another. Several rules live in the schema rather
 * than in the stores: balances and pots cannot go below zero, an idempotency key can be used once,
 * and ledger rows can be neither updated nor deleted. A sign-in, meaning an issuer with a subject,
 * belongs to one account, and an account holds at most one sign-in per provider. Inserting an
 * account also gives it a public number through a trigger, so the code that creates accounts does
 * not have to.
 */
namespace Ludo.GameServer.Store;

/// <summary>The schema as a list of steps; a step, once shipped, is never changed: a change is a new step at the end.</summary>
internal static class SchemaMigrations
{
    /// <summary>
    /// The steps must run from first to last, since later ones alter or reference earlier tables.
    /// The third step numbers the accounts that already exist, by creation time and then id, before
    /// it creates the trigger that numbers new ones: three existing accounts get 1, 2 and 3, and
    /// the next insert gets 4. Columns added to old tables, hand_id and merged_into, are nullable,
    /// so existing rows hold null. A new step cannot fill a coin_ledger column with a plain UPDATE,
    /// because the append-only trigger aborts it.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        """
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            kind TEXT NOT NULL,
            display_name TEXT NOT NULL,
            status INTEGER NOT NULL DEFAULT 0,
            ban_reason TEXT NOT NULL DEFAULT '',
            token_generation INTEGER NOT NULL DEFAULT 0,
            coins INTEGER NOT NULL DEFAULT 0 CHECK (coins >= 0),
            created_at INTEGER NOT NULL
        );
        CREATE TABLE refresh_tokens (
            token_hash TEXT PRIMARY KEY,
            family_id TEXT NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts (id),
            created_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL,
            used_at INTEGER,
            revoked_at INTEGER
        );
        CREATE INDEX refresh_tokens_family ON refresh_tokens (family_id);
        CREATE TABLE coin_ledger (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id TEXT NOT NULL REFERENCES accounts (id),
            delta INTEGER NOT NULL,
            balance_after INTEGER NOT NULL CHECK (balance_after >= 0),
            reason TEXT NOT NULL,
            idempotency_key TEXT NOT NULL UNIQUE,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX coin_ledger_account ON coin_ledger (account_id);
        CREATE TRIGGER coin_ledger_no_update BEFORE UPDATE ON coin_ledger
            BEGIN SELECT RAISE(ABORT, 'the coin ledger is append-only'); END;
        CREATE TRIGGER coin_ledger_no_delete BEFORE DELETE ON coin_ledger
            BEGIN SELECT RAISE(ABORT, 'the coin ledger is append-only'); END;
        """,
        """
        CREATE TABLE hands (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            table_name TEXT NOT NULL,
            opened_at INTEGER NOT NULL,
            collected_at INTEGER,
            closed_at INTEGER,
            pot INTEGER NOT NULL DEFAULT 0 CHECK (pot >= 0)
        );
        CREATE INDEX hands_open ON hands (id) WHERE closed_at IS NULL;
        CREATE TABLE hand_contributions (
            hand_id INTEGER NOT NULL REFERENCES hands (id),
            account_id TEXT NOT NULL REFERENCES accounts (id),
            coins INTEGER NOT NULL CHECK (coins > 0),
            PRIMARY KEY (hand_id, account_id)
        );
        ALTER TABLE coin_ledger ADD COLUMN hand_id INTEGER REFERENCES hands (id);
        CREATE INDEX coin_ledger_hand ON coin_ledger (hand_id) WHERE hand_id IS NOT NULL;
        """,
        """
        CREATE TABLE public_ids (
            number INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id TEXT NOT NULL UNIQUE REFERENCES accounts (id)
        );
        INSERT INTO public_ids (account_id) SELECT id FROM accounts ORDER BY created_at, id;
        CREATE TRIGGER accounts_public_id AFTER INSERT ON accounts
            BEGIN INSERT INTO public_ids (account_id) VALUES (NEW.id); END;
        CREATE TABLE owned_items (
            account_id TEXT NOT NULL REFERENCES accounts (id),
            category TEXT NOT NULL,
            item TEXT NOT NULL,
            PRIMARY KEY (account_id, category, item)
        );
        CREATE TABLE daily_progress (
            account_id TEXT NOT NULL REFERENCES accounts (id),
            day INTEGER NOT NULL,
            metric TEXT NOT NULL,
            amount INTEGER NOT NULL,
            PRIMARY KEY (account_id, day, metric)
        );
        CREATE TABLE recorded_hands (hand_id INTEGER PRIMARY KEY REFERENCES hands (id));
        CREATE INDEX coin_ledger_account_reason ON coin_ledger (account_id, reason, created_at);
        CREATE INDEX coin_ledger_reason_time ON coin_ledger (reason, created_at);
        """,
        """
        CREATE TABLE account_identities (
            issuer TEXT NOT NULL,
            subject TEXT NOT NULL,
            provider_id TEXT NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts (id),
            linked_at INTEGER NOT NULL,
            PRIMARY KEY (issuer, subject)
        );
        CREATE UNIQUE INDEX account_identities_account_provider ON account_identities (account_id, provider_id);
        ALTER TABLE accounts ADD COLUMN merged_into TEXT REFERENCES accounts (id);
        """,
    ];
}
