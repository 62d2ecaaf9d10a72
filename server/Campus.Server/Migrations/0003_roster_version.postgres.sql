-- One number that moves on with every change to who is in a lesson or to how a member shows in a lesson's
-- list of classmates (name, picture, active). Servers keep the classmates of lessons in memory, stamped with
-- the number they were read under, and read them again once the database holds another: so every instance
-- sees a sign-up at once, and so do edits made straight in the database.
-- Triggers are written differently per database: 0003_roster_version.sqlite.sql is the SQLite script of this version, with
-- the same tables and the same numbers moved on.

CREATE TABLE roster_version (
  id BIGINT NOT NULL PRIMARY KEY,
  version BIGINT NOT NULL
);

INSERT INTO roster_version (id, version) VALUES (1, 1);

CREATE FUNCTION roster_bump() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN UPDATE roster_version SET version = version + 1 WHERE id = 1; RETURN NULL; END $$;
CREATE TRIGGER roster_enrolments AFTER INSERT OR UPDATE OR DELETE OR TRUNCATE ON enrolments FOR EACH STATEMENT EXECUTE FUNCTION roster_bump();
CREATE TRIGGER roster_users AFTER UPDATE OF first_name, surname, picture, active OR DELETE ON users FOR EACH STATEMENT EXECUTE FUNCTION roster_bump();
